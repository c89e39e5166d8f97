-- offer ids from a sequence, going on from the counter: listings on several servers no longer queue
-- behind the one listing that holds the counter row until it commits
CREATE SEQUENCE market_offer_ids;
SELECT setval('market_offer_ids', (SELECT next_value FROM market_counters WHERE name = 'offer') + 1, false);
