using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using SkiaSharp;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// What the player hears and sees: a button's sound reaches the sound output unless sound is switched off,
/// and the home screen takes the colours of each theme and the texts of the chosen language.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LookScenarioTests
{
    private const string Settings = "HomeScreen/OptionPanel/BtnSettings";

    // Screenshots are kept after the run, for a person to look at.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "hexfill-scenario-shots");

    private static readonly string Assets = FileResourceLoader.LocateAssets();

    /// <summary>Bytes of sound the output writes per second, from the file's format header.</summary>
    private static int BytesPerSecond(string wave)
    {
        var header = new byte[64];
        using (var f = new FileStream(wave, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            f.ReadExactly(header);
        }

        // RIFF, size, WAVE, then "fmt ", size, format, channels, sample rate, byte rate.
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(header, 12, 4));
        return BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(28));
    }

    private static long Length(string file) => new FileInfo(file).Length;

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_press_is_heard_and_with_sound_and_music_switched_off_there_is_silence(bool switchedOff)
    {
        using var s = new ScenarioGame();
        var wave = Path.Combine(s.Folder, "sound.wav");
        var conf = Path.Combine(s.Folder, "alsoft.conf");
        File.WriteAllText(conf, $"[wave]\nfile = {wave}\n");

        // Music is off in both runs so that only the button can be heard; 1 stores "off".
        s.WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.IsMusicEnabled, 1));
        if (switchedOff)
        {
            s.WithPrefs((StoredKeys.IsSoundEnabled, 1));
        }

        s.Start(environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        s.WaitFor(() => s.Has(Settings) && File.Exists(wave) && Length(wave) > 64, 20, "no home screen or no sound output");
        var perSecond = BytesPerSecond(wave);
        s.WaitFor(() => Length(wave) > perSecond / 2, 5, "the sound output does not run");
        Assert.Equal(0f, WaveFile.Peak(wave));

        // The effects are made once the first frame is shown; a press before then is silent.
        s.WaitFor(() => s.Game.Output.Contains("Audio: sound effects ready", StringComparison.Ordinal), 20, "the sound effects were not made");
        s.Click(Settings, () => s.Has(UIController.SettingsName), "the settings screen");
        if (!switchedOff)
        {
            s.WaitFor(() => WaveFile.Peak(wave) > 0.05f, 5, $"the button's sound was not heard (peak {WaveFile.Peak(wave)})");
            return;
        }

        // A full second of output written after the press, and all of it silent.
        var atPress = Length(wave);
        s.WaitFor(() => Length(wave) > atPress + perSecond, 5, "the sound output stopped");
        Assert.Equal(0f, WaveFile.Peak(wave));
    }

    private static GameProcess.Result Screenshot(ScenarioGame s, string file) =>
        GameProcess.Run(["--data-dir", s.DataDir, "--automation", Path.Combine(s.Folder, "automation"), "--window", "540x960",
            "--quit-after-frames", "150", "--screenshot", file]);

    private static JsonElement Scene(ScenarioGame s) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(s.Folder, "automation", "scene.json"))).RootElement.Clone();

    private static Color ThemeBackground(string theme)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "settings", "UIThemes", theme + ".json")));
        var hex = doc.RootElement.GetProperty("colorTags").EnumerateArray().Single(t => t.GetProperty("tagName").GetString() == "Background").GetProperty("tagColor").GetString()!;
        return new Color(Channel(hex, 1), Channel(hex, 3), Channel(hex, 5), 1f);
    }

    private static float Channel(string hex, int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    private static double Distance(SKColor p, Color c) =>
        Math.Sqrt(Math.Pow(p.Red - (c.r * 255), 2) + Math.Pow(p.Green - (c.g * 255), 2) + Math.Pow(p.Blue - (c.b * 255), 2));

    [DisplayTheory]
    [InlineData("Night")]
    [InlineData("Contrast")]
    [InlineData("Sunset")]
    [InlineData("Candy")]
    public void The_home_screen_is_drawn_in_the_stored_theme(string theme)
    {
        using var s = new ScenarioGame().WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.CurrentThemeName, theme));
        Directory.CreateDirectory(ShotFolder);
        var file = Path.Combine(ShotFolder, $"home-{theme.ToLowerInvariant()}.png");
        var run = Screenshot(s, file);
        Assert.Equal(0, run.ExitCode);

        using var shot = SKBitmap.Decode(file);
        var background = ThemeBackground(theme);

        // The empty band between the mode buttons and the option bar, at both edges, shows the theme's background.
        var modes = ScenarioGame.Rect(ScenarioGame.Find([.. Scene(s).GetProperty("nodes").EnumerateArray()], "HomeScreen/Modes/BtnAdvance")!.Value);
        var y = (int)(modes[1] + modes[3] + 60);
        foreach (var x in new[] { 6, shot.Width - 6 })
        {
            Assert.True(Distance(shot.GetPixel(x, y), background) < 8, $"{theme}: the background at ({x}, {y}) is {shot.GetPixel(x, y)}, not {background.r * 255:0},{background.g * 255:0},{background.b * 255:0} ({file})");
        }

        Assert.Equal(theme, s.PrefText(StoredKeys.CurrentThemeName));
    }

    [DisplayFact]
    public void The_home_screen_speaks_the_stored_language()
    {
        var fr = XDocument.Load(Path.Combine(Assets, "lang", "fr.xml")).Root!.Elements("string").ToDictionary(e => (string)e.Attribute("name")!, e => e.Value);
        var en = XDocument.Load(Path.Combine(Assets, "lang", "en.xml")).Root!.Elements("string").ToDictionary(e => (string)e.Attribute("name")!, e => e.Value);
        using var s = new ScenarioGame().WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.CurrentLang, "FR"));
        Directory.CreateDirectory(ShotFolder);
        var file = Path.Combine(ShotFolder, "home-fr.png");
        var run = Screenshot(s, file);
        Assert.Equal(0, run.ExitCode);

        var nodes = Scene(s).GetProperty("nodes").EnumerateArray().ToList();
        string? Text(string suffix) => ScenarioGame.Find(nodes, suffix) is { } n && n.TryGetProperty("text", out var t) ? t.GetString() : null;
        foreach (var (path, tag) in new[] { ("Modes/BtnPlay/Text", "txtPlay"), ("Modes/BtnClassic/Text", "txtClassic"), ("Modes/BtnTimed/Text", "txtTimed"), ("Header/Subtitle", "txtHomeSubtitle") })
        {
            Assert.NotEqual(en[tag], fr[tag]);
            Assert.Equal(fr[tag], Text(path));
        }

        // And the caption is really drawn: light glyph pixels inside the play button's label.
        using var shot = SKBitmap.Decode(file);
        var label = ScenarioGame.Rect(ScenarioGame.Find(nodes, "Modes/BtnPlay/Text")!.Value).Select(v => (int)v).ToArray();
        var light = 0;
        for (var y = label[1]; y < label[1] + label[3]; y++)
        {
            for (var x = label[0]; x < label[0] + label[2]; x++)
            {
                var p = shot.GetPixel(x, y);
                light += p.Red > 230 && p.Green > 230 && p.Blue > 230 ? 1 : 0;
            }
        }

        Assert.InRange(light, 300, label[2] * label[3] / 2);
    }
}
