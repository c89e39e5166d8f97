-- accounts are keyed by the SHA-256 of the account id, never the id itself
CREATE TABLE accounts (
    id TEXT PRIMARY KEY NOT NULL,
    nickname TEXT NOT NULL DEFAULT '',
    created_utc TEXT NOT NULL,
    last_login_utc TEXT NOT NULL,
    has_save INTEGER NOT NULL DEFAULT 0,
    money INTEGER NOT NULL DEFAULT 0,
    backpack TEXT NOT NULL DEFAULT '',
    ban_until_utc TEXT NULL
);

CREATE TABLE skills (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    name TEXT NOT NULL,
    value INTEGER NOT NULL,
    PRIMARY KEY (account_id, name)
);

CREATE TABLE cars (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    model TEXT NOT NULL,
    PRIMARY KEY (account_id, model)
);
