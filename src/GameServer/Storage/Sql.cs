using System.Data.Common;

namespace GameServer.Storage;

/// <summary>Statements on one connection, inside a transaction or not; parameters are named "@name" on both engines.</summary>
public sealed class Sql(DbConnection db, DbTransaction? tx)
{
    public DbConnection Connection => db;

    public DbCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = c.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            c.Parameters.Add(p);
        }
        return c;
    }

    /// <summary>Runs a statement; the count of rows it touched.</summary>
    public int Run(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Command(sql, args);
        return c.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var c = Command(sql, args);
        var v = c.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>The first column of the first row as a 64-bit integer, or the fallback when there is no row.</summary>
    public long Long(string sql, long fallback, params (string Name, object? Value)[] args) =>
        Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : fallback;

    public List<T> List<T>(string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] args)
    {
        using var c = Command(sql, args);
        using var r = c.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    public T? One<T>(string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] args) where T : class
    {
        using var c = Command(sql, args);
        using var r = c.ExecuteReader();
        return r.Read() ? row(r) : null;
    }
}
