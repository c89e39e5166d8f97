/*
 * Moves items and money between players through market offers. Listing takes a warehouse entry out
 * and turns it into an open offer, and buying marks that offer sold, moves its price between two
 * bank balances and puts the item in the buyer's warehouse. Both run in one transaction and write
 * a market_requests row under a uid built from the id, so a repeated call is recognised instead of
 * carried out again. MarketPage only reads the open offers.
 */
using Microsoft.Data.Sqlite;
using Protocol;

namespace GameServer.Storage;

public sealed partial class SqliteStorage
{
    /// <summary>
    /// The uid depends on the entry alone, so entry 17 gives "list:17" on a repeat too, whatever
    /// the price. Invariant formatting keeps the stored text independent of the machine's culture.
    /// </summary>
    private static string ListUid(long entryId) => "list:" + entryId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static string BuyUid(long offerId) => "buy:" + offerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Answers NoSuchEntry for an entry that is missing, belongs to another account or is marked
    /// listed; the caller cannot tell these apart. The price is stored as given, so its range is
    /// the caller's to check.
    /// </summary>
    public MarketListing ListOnMarket(string accountId, long entryId, long price, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        string uid = ListUid(entryId);
        using var tx = BeginImmediate();
        if (ScalarIn("SELECT 1 FROM market_requests WHERE account_id = @a AND uid = @u;", tx, ("@a", accountId), ("@u", uid)) != null)
        {
            // the same listing again is answered as before; the same entry at another price is refused
            object? was = ScalarIn("SELECT price FROM market_offers WHERE entry_id = @e AND seller_id = @a;", tx, ("@e", entryId), ("@a", accountId));
            // The offer is looked up without regard to its state, so repeating the call after the
            // item has sold still answers AlreadyListed if the price matches.
            return was is long p && p == price ? MarketListing.AlreadyListed : MarketListing.NoSuchEntry;
        }
        string item = "";
        long count = 0, lifes = 0;
        using (var c = Command("SELECT item, count, lifes FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0;", tx))
        {
            c.Parameters.AddWithValue("@e", entryId);
            c.Parameters.AddWithValue("@a", accountId);
            using var r = c.ExecuteReader();
            if (!r.Read()) return MarketListing.NoSuchEntry;
            item = r.GetString(0);
            count = r.GetInt64(1);
            lifes = r.GetInt64(2);
        }
        // RETURNING gives the value after the increment: a stored 41 becomes 42 and the offer gets
        // 42. The 'offer' row must exist already, as a null result fails at the cast. A rollback
        // takes the increment back too.
        long offerId = (long)ScalarIn("UPDATE market_counters SET next_value = next_value + 1 WHERE name = 'offer' RETURNING next_value;", tx)!;
        Run("INSERT INTO market_requests (account_id, uid, type, offer_id, created_utc) VALUES (@a, @u, 'list', @o, @now);", tx,
            ("@a", accountId), ("@u", uid), ("@o", offerId), ("@now", now));
        // the entry leaves the warehouse: while offered it is the offer's, not the seller's
        if (Run("DELETE FROM warehouse_items WHERE id = @e AND account_id = @a AND listed = 0;", tx, ("@e", entryId), ("@a", accountId)) != 1)
            return MarketListing.NoSuchEntry;
        // The offer carries its own copy of item, count and lifes, since the warehouse row they
        // came from is gone by now. entry_id is kept so that a repeated listing can find its
        // price.
        Run("INSERT INTO market_offers (id, seller_id, entry_id, item, count, lifes, price, state, listed_utc) " +
            "VALUES (@o, @a, @e, @i, @c, @l, @p, 'open', @now);", tx,
            ("@o", offerId), ("@a", accountId), ("@e", entryId), ("@i", item), ("@c", count), ("@l", lifes), ("@p", price), ("@now", now));
        tx.Commit();
        return MarketListing.Listed;
    }

    /// <summary>
    /// Each refusal after the first writes relies on the rollback, so a new check may return early
    /// anywhere before Commit.
    /// </summary>
    public MarketPurchase BuyOnMarket(string accountId, long offerId, int maxEntriesBefore, long maxBalance, DateTime nowUtc)
    {
        string now = Stamp(nowUtc);
        string uid = BuyUid(offerId);
        // leaving the block without Commit rolls everything back: a refused purchase moves nothing
        using var tx = BeginImmediate();
        // This comes before the search for an open offer: the buyer's own earlier purchase has
        // made the offer 'sold', and a repeat would otherwise be told SoldOut.
        if (ScalarIn("SELECT 1 FROM market_requests WHERE account_id = @a AND uid = @u;", tx, ("@a", accountId), ("@u", uid)) != null)
            return MarketPurchase.AlreadyBought;
        string seller, item;
        long count, lifes, price;
        using (var c = Command("SELECT seller_id, item, count, lifes, price FROM market_offers WHERE id = @o AND state = 'open';", tx))
        {
            c.Parameters.AddWithValue("@o", offerId);
            using var r = c.ExecuteReader();
            if (!r.Read()) return MarketPurchase.SoldOut;
            seller = r.GetString(0);
            item = r.GetString(1);
            count = r.GetInt64(2);
            lifes = r.GetInt64(3);
            price = r.GetInt64(4);
        }
        // The limit is the highest count allowed before the item arrives: with 99, a warehouse of
        // 99 entries passes and ends at 100, while one of 100 is refused. Rows are counted
        // whatever their listed flag.
        if ((long)ScalarIn("SELECT COUNT(*) FROM warehouse_items WHERE account_id = @a;", tx, ("@a", accountId))! > maxEntriesBefore)
            return MarketPurchase.WarehouseFull;
        Run("INSERT INTO market_requests (account_id, uid, type, offer_id, created_utc) VALUES (@a, @u, 'buy', @o, @now);", tx,
            ("@a", accountId), ("@u", uid), ("@o", offerId), ("@now", now));
        if (Run("UPDATE market_offers SET state = 'sold', buyer_id = @a, sold_utc = @now WHERE id = @o AND state = 'open';", tx,
                ("@a", accountId), ("@now", now), ("@o", offerId)) != 1)
            return MarketPurchase.SoldOut;
        // The balance test and the debit are one statement, so the balance cannot go below zero
        // here. At price 100 a balance of 100 ends at 0; a balance of 99, or no balance row,
        // changes nothing and gives NoMoney.
        if (Run("UPDATE bank_balances SET balance = balance - @p WHERE account_id = @a AND balance >= @p;", tx, ("@p", price), ("@a", accountId)) != 1)
            return MarketPurchase.NoMoney;
        // Must follow the debit directly, because LedgerRow reads the balance as it stands and
        // would otherwise record the wrong end value.
        LedgerRow(tx, accountId, "market:" + offerId, "market_buy", -price, now);
        // A seller without a balance row gets one holding the price; an existing balance grows
        // only if the result stays within the maximum. With a maximum of 1000 and a price of 300,
        // 700 becomes 1000, but 701 changes no row and the SellerFull answer also undoes the
        // buyer's debit.
        if (Run("INSERT INTO bank_balances (account_id, balance) VALUES (@s, @p) " +
                "ON CONFLICT (account_id) DO UPDATE SET balance = bank_balances.balance + @p WHERE bank_balances.balance <= @max - @p;", tx,
                ("@s", seller), ("@p", price), ("@max", maxBalance)) != 1)
            return MarketPurchase.SellerFull;
        LedgerRow(tx, seller, "market:" + offerId, "market_sale", price, now);
        // The item arrives as a new row whose id the table assigns, so the entry id the seller
        // knew is not carried over.
        Run("INSERT INTO warehouse_items (account_id, item, count, lifes) VALUES (@a, @i, @c, @l);", tx,
            ("@a", accountId), ("@i", item), ("@c", count), ("@l", lifes));
        tx.Commit();
        return MarketPurchase.Bought;
    }

    /// <summary>
    /// An empty list adds no condition, so two empty lists show every open offer. An item named in
    /// both lists is left out, since the conditions are joined with AND.
    /// </summary>
    public (IReadOnlyList<MarketOffer> Offers, long Total) MarketPage(IReadOnlyList<string> only, IReadOnlyList<string> ignore, long skip, int take)
    {
        // the filter ids go in as parameters; only their placeholders are written into the text
        var args = new List<(string, object)>();
        string where = "state = 'open'";
        if (only.Count > 0) where += " AND item IN (" + Placeholders("@f", only, args) + ")";
        if (ignore.Count > 0) where += " AND item NOT IN (" + Placeholders("@s", ignore, args) + ")";
        // The total covers all matches, not just this page, and must use the same where text and
        // arguments as the query below for the two to agree.
        long total = (long)ScalarIn("SELECT COUNT(*) FROM market_offers WHERE " + where + ";", null, args.ToArray())!;
        // Highest offer id first. A skip beyond the last match gives an empty list while the total
        // still stands.
        using var c = Command("SELECT id, item, count, price, lifes FROM market_offers WHERE " + where + " ORDER BY id DESC LIMIT @take OFFSET @skip;");
        foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value);
        c.Parameters.AddWithValue("@take", take);
        c.Parameters.AddWithValue("@skip", skip);
        using var r = c.ExecuteReader();
        var list = new List<MarketOffer>();
        while (r.Read()) list.Add(new MarketOffer(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
        return (list, total);
    }

    private static string Placeholders(string prefix, IReadOnlyList<string> values, List<(string, object)> args)
    {
        var names = new string[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            args.Add((names[i], values[i]));
        }
        return string.Join(", ", names);
    }

    // the balance was just changed by a conditional update in this transaction; the ledger row records where it ended
    private void LedgerRow(SqliteTransaction tx, string accountId, string uid, string reason, long delta, string now)
    {
        // Needs an existing balance row for the account; without one the null result fails at the
        // cast and the transaction is not committed.
        long after = (long)ScalarIn("SELECT balance FROM bank_balances WHERE account_id = @a;", tx, ("@a", accountId))!;
        Run("INSERT INTO bank_ledger (account_id, uid, reason, delta, balance_after, created_utc) VALUES (@a, @u, @r, @d, @b, @now);", tx,
            ("@a", accountId), ("@u", uid), ("@r", reason), ("@d", delta), ("@b", after), ("@now", now));
    }

    /// <summary>
    /// Gives null when the query finds no row, which the request checks above use as "not seen
    /// before". SQLite integers arrive as long, so callers must unbox to long and not to int.
    /// </summary>
    private object? ScalarIn(string sql, SqliteTransaction? tx, params (string Name, object Value)[] args)
    {
        using var c = Command(sql, tx);
        foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value);
        return c.ExecuteScalar();
    }
}
