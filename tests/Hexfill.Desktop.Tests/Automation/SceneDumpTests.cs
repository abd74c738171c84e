/*
 * Builds the test card in a headless world, dumps it as JSON and reads the file back to check what
 * outside drivers would see. The constructor steps the world once before creating the dump, and
 * each test then changes the world, calls Update and looks up nodes by path. Update writes only
 * when the scene differs from the last write; force skips the time limit between writes but not
 * that comparison. Rectangles are in window pixels, measured from the top left as x, y, width and
 * height.
 */
using System.Text.Json;
using Hexfill.Desktop.Automation;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Host;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.TestCard;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Automation;

public sealed class SceneDumpTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Built anew for each test, as xunit creates one instance per test, so a test may switch
    /// objects off or move them freely.
    /// </summary>
    private readonly World world;
    private readonly ScreenFit fit = ScreenFit.For(540, 960);
    private readonly SceneDump dump;

    public SceneDumpTests()
    {
        world = HeadlessWorld.Create();
        TestCardBuilder.Build(world);
        world.Step(1f / 60f);
        dump = new SceneDump(temp.path);
    }

    private JsonElement Read() => JsonDocument.Parse(File.ReadAllText(dump.FilePath)).RootElement;

    /// <summary>
    /// Single throws when the path is missing or listed twice, so each lookup also asserts that the
    /// node appears exactly once.
    /// </summary>
    private static JsonElement Node(JsonElement scene, string path) =>
        scene.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == path);

    private static float[] Rect(JsonElement node) => [.. node.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle())];

    [Fact]
    public void The_dump_lists_the_cards_objects_where_they_are_in_the_window()
    {
        dump.Update(world, fit, force: true);
        var scene = Read();

        Assert.Equal(world.frameCount, scene.GetProperty("frame").GetInt64());
        Assert.Equal(540, scene.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(960, scene.GetProperty("window").GetProperty("height").GetInt32());

        // Piece 3: centre 85 interface units left of the middle and 600 up, 120 x 132 scaled by 1.2, at half size.
        var piece = Node(scene, "TestCard/Piece3");
        Assert.Equal("Piece3", piece.GetProperty("name").GetString());
        Assert.Equal("hexagon", piece.GetProperty("sprite").GetString());
        Assert.Equal(["RectTransform", "Image"], piece.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        // Worked through: the centre is at 270 - 42.5 = 227.5 across and 480 - 300 = 180 down; the
        // size is 144 x 158.4 halved, 72 x 79.2; taking half the size from the centre gives 191.5
        // and 140.4.
        AssertRect([191.5f, 140.4f, 72f, 79.2f], Rect(piece));

        // A sprite renderer's rectangle is what it draws, not its (zero-sized) transform.
        AssertRect([375f, 667f, 60f, 66f], Rect(Node(scene, "TestCard/SpriteRenderer")));

        Assert.Equal(0.4, Node(scene, "TestCard/Faded").GetProperty("alpha").GetDouble(), 3);
        Assert.Equal(1.0, Node(scene, "TestCard/Piece1").GetProperty("alpha").GetDouble(), 3);
        Assert.True(Node(scene, "TestCard/Button").GetProperty("interactable").GetBoolean());
        Assert.Equal("Tap me", Node(scene, "TestCard/Button/Label").GetProperty("text").GetString());
        Assert.Equal("Быстрая лиса · Γρήγορη αλεπού", Node(scene, "TestCard/Panel/CyrillicGreek").GetProperty("text").GetString());
        // A node without a hit area has no "hit" property at all, rather than one set to false.
        Assert.False(Node(scene, "TestCard/Panel").TryGetProperty("hit", out _));
    }

    [Fact]
    public void Inactive_objects_are_left_out_and_enabled_hit_areas_are_marked()
    {
        world.Find("TestCard/Piece6")!.SetActive(false);
        world.Find("TestCard/Piece2")!.AddComponent<CircleHitArea>();
        var disabled = world.Find("TestCard/Piece4")!.AddComponent<CircleHitArea>();
        disabled.enabled = false;
        world.Find("TestCard/Button")!.GetComponent<Button>()!.interactable = false;

        dump.Update(world, fit, force: true);
        var scene = Read();

        var paths = scene.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()).ToList();
        Assert.DoesNotContain("TestCard/Piece6", paths);
        Assert.Contains("TestCard/Piece5", paths);
        Assert.True(Node(scene, "TestCard/Piece2").GetProperty("hit").GetBoolean());
        // A disabled hit area is left out like a missing one, while a button that cannot be
        // pressed is still written, with interactable set to false.
        Assert.False(Node(scene, "TestCard/Piece4").TryGetProperty("hit", out _));
        Assert.False(Node(scene, "TestCard/Button").GetProperty("interactable").GetBoolean());
    }

    [Fact]
    public void The_file_is_rewritten_only_when_the_scene_changed_and_at_most_ten_times_a_second()
    {
        // The card's motion would change the scene on every step; with it off, the step below
        // advances only the frame count, which alone does not cause a write.
        world.Find("TestCard")!.GetComponent<TestCardMotion>()!.enabled = false;
        dump.Update(world, fit, force: true);
        world.Step(1f / 60f);
        dump.Update(world, fit, force: true);
        Assert.Equal(1, dump.Writes);

        // A moving part changes the scene; straight away the change waits, a tenth of a second later it is written.
        world.Find("TestCard/Piece1")!.transform.anchoredPosition += new System.Numerics.Vector2(10, 0);
        dump.Update(world, fit);
        Assert.Equal(1, dump.Writes);
        // The rate limit runs on the real clock: the time is what is tested.
        Thread.Sleep(120);
        dump.Update(world, fit);
        Assert.Equal(2, dump.Writes);
        // Ten interface units are five pixels at half size, so the left edge moves from 21.5 to
        // 26.5.
        AssertRect([26.5f, 140.4f, 72f, 79.2f], Rect(Node(Read(), "TestCard/Piece1")));
        Assert.False(File.Exists(dump.FilePath + ".tmp"));

        // The touch gate closing is a change too: drivers wait for it to open before they press.
        Assert.True(Read().GetProperty("input").GetBoolean());
        world.eventSystem.enabled = false;
        // Forced because the previous write was only just made; unforced, this change would have
        // to wait out the time limit.
        dump.Update(world, fit, force: true);
        Assert.Equal(3, dump.Writes);
        Assert.False(Read().GetProperty("input").GetBoolean());
    }

    private static void AssertRect(float[] expected, float[] actual)
    {
        Assert.Equal(4, actual.Length);
        for (var i = 0; i < 4; i++)
        {
            // Compared at one decimal place, which absorbs float rounding in the scaling.
            Assert.Equal(expected[i], actual[i], 1);
        }
    }

    public void Dispose() => temp.Dispose();
}
