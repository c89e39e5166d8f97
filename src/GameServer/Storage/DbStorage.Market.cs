using System.Globalization;
using Protocol;

namespace GameServer.Storage;

public abstract partial class DbStorage
{
    private static string ListUid(long entryId) => "list:" + entryId.ToString(CultureInfo.InvariantCulture);
    private static string BuyUid(long offerId) => "buy:" + offerId.ToString(CultureInfo.InvariantCulture);

    public MarketListing ListOnMarket(string accountId, long entryId, long price, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        string uid = ListUid(entryId);
        return Attempt(s =>
        {
            if (MarketRequestKnown(s, accountId, uid)) return (ListingReplay(s, accountId, entryId, price), false);
            // the entry is locked: the same listing at once on another server waits here, then finds it gone
            var entry = s.One("SELECT item, count, lifes FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0" + Dialect.ForUpdate + ";",
                r => Tuple.Create(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), ("@e", entryId), ("@a", accountId));
            if (entry == null)
                return (MarketRequestKnown(s, accountId, uid) ? ListingReplay(s, accountId, entryId, price) : MarketListing.NoSuchEntry, false);
            var (item, count, lifes) = entry;
            long offerId = s.Long(Dialect.NextOfferId, 0);
            if (!ClaimMarketRequest(s, accountId, uid, "list", offerId, now)) return (ListingReplay(s, accountId, entryId, price), false);
            // the entry leaves the warehouse: while offered it is the offer's, not the seller's
            if (s.Run("DELETE FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0;", ("@e", entryId), ("@a", accountId)) != 1)
                return (MarketListing.NoSuchEntry, false);
            s.Run("INSERT INTO market_offers (id, seller_id, entry_id, item, count, lifes, price, state, listed_utc) " +
                  "VALUES (@o, @a, @e, @i, @c, @l, @p, 'open', @now);",
                ("@o", offerId), ("@a", accountId), ("@e", entryId), ("@i", item), ("@c", count), ("@l", lifes), ("@p", price), ("@now", now));
            return (MarketListing.Listed, true);
        });
    }

    // the same listing again is answered as before; the same entry at another price is refused
    private static MarketListing ListingReplay(Sql s, string accountId, long entryId, long price) =>
        s.Long("SELECT price FROM market_offers WHERE entry_id = @e AND seller_id = @a;", -1, ("@e", entryId), ("@a", accountId)) == price
            ? MarketListing.AlreadyListed : MarketListing.NoSuchEntry;

    public MarketPurchase BuyOnMarket(string accountId, long offerId, int maxEntriesBefore, long maxBalance, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        string uid = BuyUid(offerId);
        // returning without commit rolls everything back: a refused purchase moves nothing
        return Attempt(s =>
        {
            if (MarketRequestKnown(s, accountId, uid)) return (MarketPurchase.AlreadyBought, false);
            // the offer is locked while open: of two buyers at once (on two servers) the second waits, then finds it sold
            var offer = s.One("SELECT seller_id, item, count, lifes, price FROM market_offers WHERE id = @o AND state = 'open'" + Dialect.ForUpdate + ";",
                r => Tuple.Create(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)), ("@o", offerId));
            if (offer == null) return (MarketRequestKnown(s, accountId, uid) ? MarketPurchase.AlreadyBought : MarketPurchase.SoldOut, false);
            var (seller, item, count, lifes, price) = offer;
            LockAccount(s, accountId);
            if (s.Long("SELECT COUNT(*) FROM warehouse_items WHERE account_id = @a;", 0, ("@a", accountId)) > maxEntriesBefore)
                return (MarketPurchase.WarehouseFull, false);
            if (!ClaimMarketRequest(s, accountId, uid, "buy", offerId, now)) return (MarketPurchase.AlreadyBought, false);
            if (s.Run("UPDATE market_offers SET state = 'sold', buyer_id = @a, sold_utc = @now WHERE id = @o AND state = 'open';",
                    ("@a", accountId), ("@now", now), ("@o", offerId)) != 1)
                return (MarketPurchase.SoldOut, false);
            if (s.Scalar("UPDATE bank_balances SET balance = balance - @p WHERE account_id = @a AND balance >= @p RETURNING balance;",
                    ("@p", price), ("@a", accountId)) is not { } buyerAfter)
                return (MarketPurchase.NoMoney, false);
            LedgerRow(s, accountId, "market:" + offerId, "market_buy", -price, Convert.ToInt64(buyerAfter, CultureInfo.InvariantCulture), now);
            if (s.Scalar("INSERT INTO bank_balances (account_id, balance) VALUES (@s, @p) " +
                         "ON CONFLICT (account_id) DO UPDATE SET balance = bank_balances.balance + @p WHERE bank_balances.balance <= @max - @p " +
                         "RETURNING balance;",
                    ("@s", seller), ("@p", price), ("@max", maxBalance)) is not { } sellerAfter)
                return (MarketPurchase.SellerFull, false);
            LedgerRow(s, seller, "market:" + offerId, "market_sale", price, Convert.ToInt64(sellerAfter, CultureInfo.InvariantCulture), now);
            s.Run("INSERT INTO warehouse_items (account_id, item, count, lifes) VALUES (@a, @i, @c, @l);",
                ("@a", accountId), ("@i", item), ("@c", count), ("@l", lifes));
            return (MarketPurchase.Bought, true);
        });
    }

    public (IReadOnlyList<MarketOffer> Offers, long Total) MarketPage(IReadOnlyList<string> only, IReadOnlyList<string> ignore, long skip, int take)
    {
        // the filter ids go in as parameters; only their placeholders are written into the text
        var args = new List<(string, object?)>();
        string where = "state = 'open'";
        if (only.Count > 0) where += " AND item IN (" + Placeholders("@f", only, args) + ")";
        if (ignore.Count > 0) where += " AND item NOT IN (" + Placeholders("@s", ignore, args) + ")";
        return Read(s =>
        {
            long total = s.Long("SELECT COUNT(*) FROM market_offers WHERE " + where + ";", 0, args.ToArray());
            var list = s.List("SELECT id, item, count, price, lifes FROM market_offers WHERE " + where + " ORDER BY id DESC LIMIT @take OFFSET @skip;",
                r => new MarketOffer(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)),
                [.. args, ("@take", (long)take), ("@skip", skip)]);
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

    private static bool MarketRequestKnown(Sql s, string accountId, string uid) =>
        s.Scalar("SELECT 1 FROM market_requests WHERE account_id = @a AND uid = @u;", ("@a", accountId), ("@u", uid)) != null;

    // a request committed meanwhile by another server takes the key first: this one is then a repeat
    private static bool ClaimMarketRequest(Sql s, string accountId, string uid, string type, long offerId, string now) =>
        s.Run("INSERT INTO market_requests (account_id, uid, type, offer_id, created_utc) VALUES (@a, @u, @t, @o, @now) " +
              "ON CONFLICT (account_id, uid) DO NOTHING;",
            ("@a", accountId), ("@u", uid), ("@t", type), ("@o", offerId), ("@now", now)) == 1;

    // the balance was just changed by a conditional update in this transaction, which returned where it ended
    private static void LedgerRow(Sql s, string accountId, string uid, string reason, long delta, long after, string now) =>
        s.Run("INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) VALUES (@a, @u, @r, @d, @b, @now);",
            ("@a", accountId), ("@u", uid), ("@r", reason), ("@d", delta), ("@b", after), ("@now", now));
}
