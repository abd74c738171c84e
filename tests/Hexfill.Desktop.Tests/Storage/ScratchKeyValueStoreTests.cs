/*
 * Checks that ScratchKeyValueStore works as an overlay: reads fall through to the real store until
 * a key is written or deleted, and the changes stay in the overlay. One test walks a single pair
 * of stores through reading, changing, deleting and rewriting, so the order of its steps matters.
 */
using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class ScratchKeyValueStoreTests
{
    [Fact]
    public void Reads_see_the_real_store_until_a_key_is_changed_and_no_change_reaches_it()
    {
        var real = new MemoryKeyValueStore();
        real.SetInt("gems", 240);
        real.SetString(StoredKeys.GameProgressPrefix + "Classic", "saved");
        real.SetString("lang", "DE");
        var scratch = new ScratchKeyValueStore(real);

        Assert.Equal((240, "saved", true), (scratch.GetInt("gems"), scratch.GetString(StoredKeys.GameProgressPrefix + "Classic"), scratch.HasKey("lang")));

        scratch.SetInt("gems", 300);
        scratch.DeleteKey(StoredKeys.GameProgressPrefix + "Classic");
        // The real store holds lang as the string "DE"; writing an int over it changes the key's
        // kind in the overlay.
        scratch.SetInt("lang", 5);
        scratch.SetString("new", "x");

        // What the run sees: its own changes, a deleted key gone, a key of the other kind read as the default.
        Assert.Equal(300, scratch.GetInt("gems"));
        Assert.False(scratch.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
        Assert.Equal("fallback", scratch.GetString(StoredKeys.GameProgressPrefix + "Classic", "fallback"));
        // The string read must give the default and not fall through to "DE", because the
        // overlay's int hides the real value.
        Assert.Equal(("", 5), (scratch.GetString("lang"), scratch.GetInt("lang")));
        Assert.Equal("x", scratch.GetString("new"));

        // A deleted key written again is there again.
        scratch.SetString(StoredKeys.GameProgressPrefix + "Classic", "replayed");
        Assert.Equal("replayed", scratch.GetString(StoredKeys.GameProgressPrefix + "Classic"));

        // After all the writes and the delete, the real store still has its three starting values
        // and no key named new.
        Assert.Equal((240, "saved", "DE", false), (real.GetInt("gems"), real.GetString(StoredKeys.GameProgressPrefix + "Classic"), real.GetString("lang"), real.HasKey("new")));
    }
}
