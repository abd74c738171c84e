using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Rendering;
using Hexfill.Engine;

namespace Hexfill.Desktop.Automation;

/// <summary>
/// Keeps DIR/scene.json current for test drivers outside the process: every object active in the
/// hierarchy with its path, components, window rectangle (pixels, top-left origin), effective alpha and,
/// where they apply, text, sprite, interactable and hit. Written at most ten times a second and only
/// when the scene changed, through a temporary file renamed into place so a reader never sees half a file.
/// </summary>
public sealed class SceneDump
{
    public const string FileName = "scene.json";
    private const long MinIntervalMs = 100;

    // Texts stay readable in the file: only what JSON requires is escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string path;
    private readonly string temporary;
    private readonly ArrayBufferWriter<byte> body = new(64 * 1024);
    private readonly ArrayBufferWriter<byte> document = new(64 * 1024);
    private readonly List<GameObject> roots = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private byte[] lastBody = [];
    private long lastCheck = long.MinValue / 2;
    private Matrix4x4 worldToWindow;

    public SceneDump(string folder)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        temporary = path + ".tmp";
    }

    public string FilePath => path;

    /// <summary>Sprite batches the renderer drew the last frame in, written as "batches"; left out while negative.</summary>
    public int Batches { get; set; } = -1;

    /// <summary>
    /// Window areas the renderer's triangles covered in the last frame, overdraw counted, written as
    /// "coverage"; left out while negative.
    /// </summary>
    public double Coverage { get; set; } = -1;

    /// <summary>Number of times the file was written.</summary>
    public int Writes { get; private set; }

    /// <summary>Writes the file when it is due and the scene changed; <paramref name="force"/> skips the rate limit.</summary>
    public void Update(World world, ScreenFit fit, bool force = false)
    {
        var now = clock.ElapsedMilliseconds;
        if (!force && now - lastCheck < MinIntervalMs)
        {
            return;
        }

        lastCheck = now;
        body.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(body, WriterOptions))
        {
            WriteBody(w, world, fit);
        }

        if (body.WrittenSpan.SequenceEqual(lastBody))
        {
            return;
        }

        lastBody = body.WrittenSpan.ToArray();
        document.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(document, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.frameCount);
            w.WriteNumber("time", Math.Round(world.realtimeSinceStartup, 3));
            w.Flush();
        }

        // The body is an object too: append its members after the frame and the time.
        document.Write(","u8);
        document.Write(body.WrittenSpan[1..]);
        File.WriteAllBytes(temporary, document.WrittenSpan.ToArray());
        File.Move(temporary, path, overwrite: true);
        Writes++;
    }

    private void WriteBody(Utf8JsonWriter w, World world, ScreenFit fit)
    {
        worldToWindow = fit.WorldToWindow(world.camera);
        w.WriteStartObject();
        w.WriteStartObject("window");
        w.WriteNumber("width", fit.WindowWidth);
        w.WriteNumber("height", fit.WindowHeight);
        w.WriteEndObject();
        w.WriteStartArray("area");
        w.WriteNumberValue(fit.X);
        w.WriteNumberValue(fit.Y);
        w.WriteNumberValue(fit.Width);
        w.WriteNumberValue(fit.Height);
        w.WriteEndArray();
        w.WriteString("layout", Game.Presentation.Kit.ScreenLayout.NameOf(fit.IsLandscape));

        // False while the touch gate is closed: a press now would be dropped.
        w.WriteBoolean("input", world.eventSystem.enabled);
        if (Batches >= 0)
        {
            w.WriteNumber("batches", Batches);
        }

        if (Coverage >= 0)
        {
            w.WriteNumber("coverage", Math.Round(Coverage, 3));
        }

        w.WriteStartArray("nodes");
        world.GetRootsInDrawOrder(roots);
        foreach (var root in roots)
        {
            WriteNode(w, root, 1f);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private void WriteNode(Utf8JsonWriter w, GameObject go, float alpha)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var rect = go.transform.rect;
        float ownAlpha = 1f;
        string? text = null, sprite = null;
        bool? interactable = null;
        var hit = false;
        for (var i = 0; i < go.componentCount; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case CanvasGroup { enabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Engine.Text { isActiveAndEnabled: true } label:
                    text = label.text;
                    ownAlpha = label.drawColor.a;
                    break;
                case Image { isActiveAndEnabled: true } image:
                    sprite = image.sprite?.name;
                    ownAlpha = image.drawColor.a;
                    if (image.preserveAspect && image.sprite is { height: > 0 } s && image.type != ImageType.Sliced)
                    {
                        rect = WindowMath.FitAspect(rect, s.width / s.height, go.transform.pivot);
                    }

                    break;
                case RawImage { isActiveAndEnabled: true } raw:
                    ownAlpha = raw.drawColor.a;
                    break;
                case SpriteRenderer { isActiveAndEnabled: true } sr:
                    sprite = sr.sprite?.name;
                    ownAlpha = sr.color.a;
                    rect = WindowMath.SpriteRendererRect(sr);
                    break;
                case Button b:
                    interactable = b.IsInteractable();
                    break;
                case CircleHitArea { isActiveAndEnabled: true }:
                    hit = true;
                    break;
            }
        }

        var bounds = WindowMath.Bounds(rect, go.transform.localToWorldMatrix * worldToWindow);
        w.WriteStartObject();
        w.WriteString("path", go.transform.GetPath());
        w.WriteString("name", go.name);
        w.WriteStartArray("components");
        for (var i = 0; i < go.componentCount; i++)
        {
            w.WriteStringValue(go.GetComponentAt(i).GetType().Name);
        }

        w.WriteEndArray();
        w.WriteStartArray("rect");
        w.WriteNumberValue(Math.Round(bounds.x, 2));
        w.WriteNumberValue(Math.Round(bounds.y, 2));
        w.WriteNumberValue(Math.Round(bounds.width, 2));
        w.WriteNumberValue(Math.Round(bounds.height, 2));
        w.WriteEndArray();
        w.WriteNumber("alpha", Math.Round(alpha * ownAlpha, 3));
        if (text is not null)
        {
            w.WriteString("text", text);
        }

        if (sprite is not null)
        {
            w.WriteString("sprite", sprite);
        }

        if (interactable is { } inter)
        {
            w.WriteBoolean("interactable", inter);
        }

        if (hit)
        {
            w.WriteBoolean("hit", true);
        }

        w.WriteEndObject();
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            WriteNode(w, t.GetChild(i).gameObject, alpha);
        }
    }
}
