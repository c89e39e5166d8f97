-- the bank: a balance per account, checked against its ledger; every money movement is one ledger row
CREATE TABLE bank_balances (
    account_id TEXT PRIMARY KEY NOT NULL REFERENCES accounts(id),
    balance INTEGER NOT NULL CHECK (balance >= 0)
);

CREATE TABLE bank_ledger (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    reason TEXT NOT NULL,
    delta INTEGER NOT NULL,
    balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
    created_utc TEXT NOT NULL
);
CREATE INDEX bank_ledger_account ON bank_ledger (account_id);

-- every client transaction id ever seen with its outcome, kept for good: a saved record can come back at any time
CREATE TABLE bank_transactions (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    type TEXT NOT NULL,
    amount INTEGER NOT NULL,
    ok INTEGER NOT NULL,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, uid)
);

-- money paid out to a client, kept until the client acknowledges it
CREATE TABLE bank_deliveries (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    amount INTEGER NOT NULL CHECK (amount > 0),
    acked INTEGER NOT NULL DEFAULT 0,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, uid)
);
