using Hexfill.Desktop.Storage;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Services;

/// <summary>
/// The analytics tables in the game's database. The store may open its file again after a failure, so
/// the connection is read on every write and the tables are made on each new one. A write that fails is
/// logged once and dropped: analytics never stop the game.
/// </summary>
internal sealed class AnalyticsDatabase(SqliteKeyValueStore store, ILog log)
{
    public const string Schema =
        "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, at TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT);"
        + "CREATE TABLE IF NOT EXISTS analytics_user_properties (service TEXT NOT NULL, name TEXT NOT NULL, value TEXT, at TEXT NOT NULL, PRIMARY KEY (service, name));";

    private SqliteDatabase? prepared;
    private bool failing;

    public void InsertEvent(string at, string service, string name, string? parameters) =>
        Run(
            "INSERT INTO analytics_events (at, service, name, params) VALUES ($at, $service, $name, $params)",
            ("$at", at), ("$service", service), ("$name", name), ("$params", parameters));

    public void UpsertUserProperty(string at, string service, string name, string? value) =>
        Run(
            "INSERT INTO analytics_user_properties (service, name, value, at) VALUES ($service, $name, $value, $at) "
            + "ON CONFLICT (service, name) DO UPDATE SET value = excluded.value, at = excluded.at",
            ("$at", at), ("$service", service), ("$name", name), ("$value", value));

    private void Run(string sql, params (string name, string? value)[] values)
    {
        var connection = store.connection;
        if (connection is null || (prepared != connection && !Prepare(connection)))
        {
            Failed("the database is not open");
            return;
        }

        try
        {
            using var command = connection.Prepare(sql);
            foreach (var (name, value) in values)
            {
                command.Bind(name, value);
            }

            command.Run();
            failing = false;
        }
        catch (DatabaseException e)
        {
            Failed(e.Message);
        }
    }

    private bool Prepare(SqliteDatabase connection)
    {
        if (!store.ExecuteSchema(Schema))
        {
            return false;
        }

        prepared = connection;
        return true;
    }

    private void Failed(string reason)
    {
        if (!failing)
        {
            failing = true;
            log.Warn("Analytics: could not write to the database (" + reason + "); events are dropped until it works again.");
        }
    }
}
