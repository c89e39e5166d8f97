-- a market page is the newest open offers: read in index order instead of sorting every open offer for each page
CREATE INDEX IF NOT EXISTS market_offers_open_newest ON market_offers (state, id);
