-- what the servers sharing this database know of each other: each one's heartbeat, and which of its
-- connections holds which account (a server gone without a goodbye expires with its heartbeat)
CREATE TABLE servers (
    id TEXT PRIMARY KEY NOT NULL,
    seen_utc TEXT NOT NULL
);

CREATE TABLE presence (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id TEXT NOT NULL,
    server_id TEXT NOT NULL,
    connection_id INTEGER NOT NULL,
    session_id TEXT NOT NULL,
    -- 0 online; 1 the account logged in on another device since; 2 the same session came back on another server
    ended INTEGER NOT NULL DEFAULT 0,
    UNIQUE (server_id, connection_id)
);
CREATE INDEX presence_account ON presence (account_id);

-- open clan invitations, so that one made on one server can be taken on another
CREATE TABLE clan_invitations (
    account_id TEXT NOT NULL,
    clan_id BIGINT NOT NULL,
    expires_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, clan_id)
);
