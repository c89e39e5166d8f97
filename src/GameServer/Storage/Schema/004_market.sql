-- the market: an offered warehouse entry leaves the seller's warehouse into its offer (escrow) until bought
CREATE TABLE market_counters (
    name TEXT PRIMARY KEY NOT NULL,
    next_value BIGINT NOT NULL
);
INSERT INTO market_counters (name, next_value) VALUES ('offer', 0);

CREATE TABLE market_offers (
    id BIGINT PRIMARY KEY NOT NULL,
    seller_id TEXT NOT NULL REFERENCES accounts(id),
    entry_id BIGINT NOT NULL UNIQUE,
    item TEXT NOT NULL,
    count INTEGER NOT NULL CHECK (count > 0),
    lifes INTEGER NOT NULL CHECK (lifes BETWEEN 0 AND 10000),
    price BIGINT NOT NULL CHECK (price > 0),
    state TEXT NOT NULL DEFAULT 'open',
    buyer_id TEXT NULL REFERENCES accounts(id),
    listed_utc TEXT NOT NULL,
    sold_utc TEXT NULL
);
CREATE INDEX market_offers_open ON market_offers (state, item, id);

-- every listing and purchase an account made, kept for good: the same request again gets its first answer and moves nothing
CREATE TABLE market_requests (
    account_id TEXT NOT NULL REFERENCES accounts(id),
    uid TEXT NOT NULL,
    type TEXT NOT NULL,
    offer_id BIGINT NOT NULL,
    created_utc TEXT NOT NULL,
    PRIMARY KEY (account_id, uid)
);
