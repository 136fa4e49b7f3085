/*
 * Turns a SQLite server database into one text, so that a test can compare it before and after a
 * request. It lists the tables by name, then writes each table's name and its rows, with a bar
 * after each value and a newline after each row. The fixed order of tables and rows makes equal
 * contents give equal text.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Delve.Server.Tests;

/// <summary>Every row of every table of a server database as one text, to show that nothing changed.</summary>
internal static class StoreSnapshot
{
    public static string Of(string databasePath)
    {
        // Read-only mode keeps the snapshot from changing the database or creating a missing one,
        // and without pooling no connection stays open on the file.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name;";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        var text = new StringBuilder();
        foreach (var table in tables)
        {
            using var rows = db.CreateCommand();
            // Quotes in a table name are doubled to keep the SQL valid. Sorting by rowid needs
            // tables that have one.
            rows.CommandText = "SELECT * FROM \"" + table.Replace("\"", "\"\"", StringComparison.Ordinal) + "\" ORDER BY rowid;";
            using var reader = rows.ExecuteReader();
            text.Append(table).Append('\n');
            while (reader.Read())
            {
                for (int i = 0; i < reader.FieldCount; i++)
                {
                    var value = reader.GetValue(i);
                    // Blobs are written as hex, since their default text would be only the type
                    // name; the invariant culture keeps numbers alike on any machine.
                    text.Append(value is byte[] bytes ? Convert.ToHexString(bytes) : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                }

                text.Append('\n');
            }
        }

        return text.ToString();
    }
}
