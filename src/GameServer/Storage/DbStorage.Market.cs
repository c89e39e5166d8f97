using System.Data.Common;
using System.Globalization;
using Protocol;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    private static string ListUid(long entryId) => "list:" + entryId.ToString(CultureInfo.InvariantCulture);
    private static string BuyUid(long offerId) => "buy:" + offerId.ToString(CultureInfo.InvariantCulture);

    public MarketListing ListOnMarket(string accountId, long entryId, long price, DateTime nowUtc)
    {
        const string EntryThere = "SELECT 1 FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0";
        (string, object?)[] args = [("@a", accountId), ("@e", entryId), ("@p", price), ("@u", ListUid(entryId)), ("@now", Stamp(nowUtc))];
        try
        {
            // the entry is locked first: the same listing at once on another server waits there, then finds it
            // gone; with the entry there the request is claimed with a new offer id, the offer made from the
            // entry, and the entry leaves the warehouse (while offered it is the offer's, not the seller's)
            return Batch(
                EntryThere + Dialect.ForUpdate + ";" +
                Dialect.DrawOfferId +
                $"INSERT INTO market_requests (account_id, uid, type, offer_id, created_utc) SELECT @a, @u, 'list', {Dialect.DrawnOfferId}, @now " +
                "FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0;" +
                "INSERT INTO market_offers (id, seller_id, entry_id, item, count, lifes, price, state, listed_utc) " +
                "SELECT r.offer_id, @a, @e, w.item, w.count, w.lifes, @p, 'open', @now FROM warehouse_items w, market_requests r " +
                "WHERE w.id = @e AND w.account_id = @a AND w.listed = 0 AND r.account_id = @a AND r.uid = @u;" +
                "DELETE FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0 " +
                "AND EXISTS (SELECT 1 FROM market_offers WHERE entry_id = @e AND seller_id = @a);" +
                ListingReplaySql,
                args,
                r =>
                {
                    if (r.Read()) return MarketListing.Listed;
                    r.NextResult();
                    return ListingReplay(r, price);
                });
        }
        catch (DbException e) when (Dialect.IsDuplicate(e, "market_requests"))
        {
            // claimed meanwhile by a request that committed first
            return Read(s =>
            {
                using var c = s.Command(ListingReplaySql, args);
                using var r = c.ExecuteReader();
                return ListingReplay(r, price);
            });
        }
    }

    // the same listing again is answered as before; the same entry at another price is refused
    private const string ListingReplaySql =
        "SELECT (SELECT COUNT(*) FROM market_requests WHERE account_id = @a AND uid = @u), " +
        "(SELECT price FROM market_offers WHERE entry_id = @e AND seller_id = @a);";

    private static MarketListing ListingReplay(DbDataReader r, long price) =>
        r.Read() && r.GetInt64(0) > 0 && !r.IsDBNull(1) && r.GetInt64(1) == price ? MarketListing.AlreadyListed : MarketListing.NoSuchEntry;

    public MarketPurchase BuyOnMarket(string accountId, long offerId, int maxEntriesBefore, long maxBalance, DateTime nowUtc)
    {
        // the buyer can take it and pay for it: its warehouse, counted under its account's lock, and its balance, locked
        const string Affords =
            "o.state = 'open' AND (SELECT COUNT(*) FROM warehouse_items WHERE account_id = @a) <= @maxe " +
            "AND COALESCE((SELECT balance FROM bank_balances WHERE account_id = @a), 0) >= o.price";
        // claimed by this purchase: a claim of before would have sold the offer with it
        const string Going =
            "EXISTS (SELECT 1 FROM market_requests WHERE account_id = @a AND uid = @u) " +
            "AND EXISTS (SELECT 1 FROM market_offers WHERE id = @o AND state = 'open')";
        // returning refused commits nothing that moved: every change waits for the claim, which needs every check passed
        return Batch(
            // the offer is locked while open: of two buyers at once (on two servers) the second waits, then finds it sold
            "SELECT id FROM market_offers WHERE id = @o AND state = 'open'" + Dialect.ForUpdate + ";" +
            "SELECT id FROM accounts WHERE id = @a" + Dialect.ForNoKeyUpdate + ";" +
            "SELECT balance FROM bank_balances WHERE account_id = @a" + Dialect.ForUpdate + ";" +
            // the seller's balance locked too, its row made when missing, once the buyer may buy
            $"INSERT INTO bank_balances (account_id, balance) SELECT o.seller_id, 0 FROM market_offers o WHERE o.id = @o AND {Affords} " +
            "ON CONFLICT (account_id) DO UPDATE SET balance = bank_balances.balance;" +
            // the seller's balance must hold the price (after paying it, when it buys its own offer). Both balances are
            // locked here too and the checks read again on what they hold then: a buyer's row that came after the lock
            // above, or a seller's left unlocked as the buyer could not pay then, must not be moved past its bounds
            "INSERT INTO market_requests (account_id, uid, type, offer_id, created_utc) SELECT @a, @u, 'buy', @o, @now " +
            "FROM market_offers o, bank_balances bb, bank_balances sb WHERE o.id = @o AND bb.account_id = @a AND sb.account_id = o.seller_id " +
            "AND o.state = 'open' AND (SELECT COUNT(*) FROM warehouse_items WHERE account_id = @a) <= @maxe AND bb.balance >= o.price " +
            "AND sb.balance - CASE WHEN o.seller_id = @a THEN o.price ELSE 0 END <= @max - o.price" + Dialect.ForUpdateOf("bb, sb") + ";" +
            $"UPDATE bank_balances SET balance = balance - (SELECT price FROM market_offers WHERE id = @o) WHERE account_id = @a AND {Going};" +
            "INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) " +
            $"SELECT @a, @mu, 'market_buy', -o.price, b.balance, @now FROM market_offers o, bank_balances b WHERE o.id = @o AND b.account_id = @a AND {Going};" +
            "UPDATE bank_balances SET balance = balance + (SELECT price FROM market_offers WHERE id = @o) " +
            $"WHERE account_id = (SELECT seller_id FROM market_offers WHERE id = @o) AND {Going};" +
            "INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) " +
            "SELECT o.seller_id, @mu, 'market_sale', o.price, b.balance, @now FROM market_offers o, bank_balances b " +
            $"WHERE o.id = @o AND b.account_id = o.seller_id AND {Going};" +
            $"INSERT INTO warehouse_items (account_id, item, count, lifes) SELECT @a, item, count, lifes FROM market_offers WHERE id = @o AND {Going};" +
            $"UPDATE market_offers SET state = 'sold', buyer_id = @a, sold_utc = @now WHERE id = @o AND {Going};" +
            "SELECT (SELECT COUNT(*) FROM market_requests WHERE account_id = @a AND uid = @u), " +
            "(SELECT COUNT(*) FROM warehouse_items WHERE account_id = @a), " +
            "COALESCE((SELECT balance FROM bank_balances WHERE account_id = @a), 0), (SELECT price FROM market_offers WHERE id = @o);",
            [("@a", accountId), ("@o", offerId), ("@u", BuyUid(offerId)), ("@mu", "market:" + offerId.ToString(CultureInfo.InvariantCulture)),
                ("@maxe", (long)maxEntriesBefore), ("@max", maxBalance), ("@now", Stamp(nowUtc))],
            r =>
            {
                bool open = r.Read();
                r.NextResult();
                r.NextResult();
                r.NextResult();
                r.Read();
                bool claimed = r.GetInt64(0) > 0;
                if (!open) return claimed ? MarketPurchase.AlreadyBought : MarketPurchase.SoldOut;
                if (claimed) return MarketPurchase.Bought;
                if (r.GetInt64(1) > maxEntriesBefore) return MarketPurchase.WarehouseFull;
                return r.GetInt64(2) < r.GetInt64(3) ? MarketPurchase.NoMoney : MarketPurchase.SellerFull;
            });
    }

    public (IReadOnlyList<MarketOffer> Offers, long Total) MarketPage(IReadOnlyList<string> only, IReadOnlyList<string> ignore, long skip, int take)
    {
        // the filter ids go in as parameters; only their placeholders are written into the text
        var args = new List<(string, object?)>();
        string where = "state = 'open'";
        if (only.Count > 0) where += " AND item IN (" + Placeholders("@f", only, args) + ")";
        if (ignore.Count > 0) where += " AND item NOT IN (" + Placeholders("@s", ignore, args) + ")";
        // the count and the page in one command, so one round trip
        return Read(s =>
        {
            using var c = s.Command("SELECT COUNT(*) FROM market_offers WHERE " + where + ";" +
                "SELECT id, item, count, price, lifes FROM market_offers WHERE " + where + " ORDER BY id DESC LIMIT @take OFFSET @skip;",
                [.. args, ("@take", (long)take), ("@skip", skip)]);
            using var r = c.ExecuteReader();
            long total = r.Read() ? r.GetInt64(0) : 0;
            r.NextResult();
            var list = new List<MarketOffer>();
            while (r.Read()) list.Add(new MarketOffer(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
            return ((IReadOnlyList<MarketOffer>)list, total);
        });
    }

    private static string Placeholders(string prefix, IReadOnlyList<string> values, List<(string, object?)> args)
    {
        var names = new string[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            names[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
            args.Add((names[i], values[i]));
        }
        return string.Join(", ", names);
    }
}
