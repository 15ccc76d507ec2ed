using System.Text;
using SQLite;

namespace Pathmarch.Game.Tests;

/// <summary>
/// A database file as text: its schema, then every table's rows in key order with each value's storage class,
/// so that two files compare equal exactly when they hold the same tables and rows.
/// </summary>
internal static class DatabaseDump
{
    public static string Of(string path)
    {
        using var connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        var text = new StringBuilder();
        Append(connection, "SELECT type, name, tbl_name, sql FROM sqlite_master ORDER BY type, name", text);
        foreach (var table in connection.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name"))
        {
            text.Append("-- ").AppendLine(table);
            Append(connection, $"SELECT * FROM \"{table}\" ORDER BY rowid", text);
        }

        return text.ToString();
    }

    private static void Append(SQLiteConnection connection, string sql, StringBuilder text)
    {
        var statement = SQLite3.Prepare2(connection.Handle, sql);
        try
        {
            var columns = SQLite3.ColumnCount(statement);
            while (SQLite3.Step(statement) == SQLite3.Result.Row)
            {
                for (var i = 0; i < columns; i++)
                {
                    var type = SQLite3.ColumnType(statement, i);
                    text.Append(SQLite3.ColumnName16(statement, i)).Append('=').Append(type).Append(':');
                    text.Append(type == SQLite3.ColType.Null ? "" : SQLite3.ColumnString(statement, i)).Append(" | ");
                }

                text.AppendLine();
            }
        }
        finally
        {
            SQLite3.Finalize(statement);
        }
    }
}
