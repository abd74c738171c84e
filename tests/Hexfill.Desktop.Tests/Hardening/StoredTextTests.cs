using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Hardening;

public sealed class StoredTextTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // Keys and values reach the database as parameters only: text that would break an SQL statement is
    // stored and read back as it is, and the table stays whole.
    [Theory]
    [InlineData("x'); DROP TABLE prefs;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("ThemeUnlockStatus_'; DELETE FROM prefs; --")]
    [InlineData("\0nul\0")]
    [InlineData("../../etc/passwd")]
    public void Text_that_looks_like_sql_is_only_ever_a_value(string text)
    {
        var db = temp.File(SqliteKeyValueStore.FileName);
        using (var store = new SqliteKeyValueStore(db, new RecordingLog()))
        {
            store.SetInt(Prefs.PREF_NB_GAMES, 4);
            store.SetString(text, text);
            store.SetString(StoredKeys.CurrentLang, text);
        }

        using var again = new SqliteKeyValueStore(db, new RecordingLog());
        Assert.Equal(text, again.GetString(text));
        Assert.Equal(text, again.GetString(StoredKeys.CurrentLang));
        Assert.Equal(4, again.GetInt(Prefs.PREF_NB_GAMES));
        Assert.Single(Directory.GetFiles(temp.path, "*.db"));
    }
}
