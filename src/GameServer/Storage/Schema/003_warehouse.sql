-- the warehouse: entries an account keeps on the server; every store and withdrawal id kept for good
CREATE TABLE warehouse_items (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id TEXT NOT NULL REFERENCES accounts(id),
    item TEXT NOT NULL,
    count INTEGER NOT NULL CHECK (count > 0),
    lifes INTEGER NOT NULL CHECK (lifes BETWEEN 0 AND 10000),
    listed INTEGER NOT NULL DEFAULT 0
);
CREATE INDEX warehouse_items_account ON warehouse_items (account_id);

CREATE TABLE warehouse_transactions (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    type TEXT NOT NULL,
    entry_id INTEGER NOT NULL,
    item TEXT NOT NULL,
    count INTEGER NOT NULL,
    ok INTEGER NOT NULL,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, uid)
);

-- items handed out to a client, kept until it acknowledges them
CREATE TABLE warehouse_deliveries (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    item TEXT NOT NULL,
    count INTEGER NOT NULL CHECK (count > 0),
    lifes INTEGER NOT NULL,
    acked INTEGER NOT NULL DEFAULT 0,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, uid)
);
