-- clans: one clan per account, roles owner/admin/moderator/member; other players only ever see a
-- member's public id, never the account
CREATE TABLE clan_sequence (
    name TEXT PRIMARY KEY NOT NULL,
    value BIGINT NOT NULL
);
INSERT INTO clan_sequence (name, value) VALUES ('clans', 0);

CREATE TABLE clans (
    id BIGINT PRIMARY KEY NOT NULL,
    name TEXT NOT NULL,
    -- the name folded to lower case: two clans may not differ by case only
    name_key TEXT NOT NULL UNIQUE,
    created_utc TEXT NOT NULL
);

CREATE TABLE clan_members (
    account_id TEXT PRIMARY KEY NOT NULL REFERENCES accounts(id),
    clan_id BIGINT NOT NULL REFERENCES clans(id),
    role TEXT NOT NULL CHECK (role IN ('owner', 'admin', 'moderator', 'member')),
    public_id TEXT NOT NULL UNIQUE,
    joined_utc TEXT NOT NULL
);
CREATE INDEX clan_members_clan ON clan_members (clan_id);
