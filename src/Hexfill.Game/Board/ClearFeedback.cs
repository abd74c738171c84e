using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Board;

/// <summary>
/// What a move that clears lines shows: sparks along each cleared line in the piece's colour, a short
/// flash of the board, a gentle shake from three lines on, a callout for two lines or more, and the streak
/// of consecutive clearing moves. It only shows; the score and the board are never touched. Every spark is
/// made once, when the round's screen is built, so a clear allocates nothing. With "reduce motion" on,
/// the shake, the flash and the sparks are left out; the callout and the streak stay, without their pop.
/// </summary>
public sealed class ClearFeedback : MonoBehaviour
{
    public const int SparkCount = 96;
    public const int SparksPerCell = 2;
    public const float SparkSeconds = 0.55f;
    public const float FlashSeconds = 0.18f;
    public const float ShakeSeconds = 0.32f;
    public const float ShakeAmplitude = 10f;
    public const float CalloutSeconds = 1.1f;
    public const int ShakeFromLines = 3;

    private const float FlashAlpha = 0.35f;
    private const int DebrisCount = 40;
    private static readonly Color DebrisColor = new(1f, 0.6f, 0.2f);

    private static readonly string[] CalloutTags = ["txtClearGreat", "txtClearExcellent", "txtClearAmazing"];
    private static readonly string[] CalloutEnglish = ["Great!", "Excellent!", "Amazing!"];

    public RectTransform? sparkRoot;
    public RectTransform? shakeTarget;
    public Image? flash;
    public Text? callout;
    public Text? streakLabel;

    private readonly Image[] sparks = new Image[SparkCount];
    private readonly Vector2[] sparkVelocity = new Vector2[SparkCount];
    private readonly float[] sparkAge = new float[SparkCount];
    private readonly Color[] sparkTint = new Color[SparkCount];
    private Sprite? debrisSprite;
    private int nextSpark;
    private int liveSparks;
    private Sprite? pieceSprite;
    private float flashLeft;
    private float shakeLeft;
    private Vector2 shakeHome;
    private bool shaken;
    private float calloutAge = CalloutSeconds;
    private uint noise = 0x9E3779B9u;
    private readonly string?[] streakTexts = new string?[1000];
    private string? streakFormat;

    /// <summary>The number of consecutive moves, up to this one, that each cleared at least one line.</summary>
    public int streak { get; private set; }

    /// <summary>The sparks in flight.</summary>
    public int liveSparkCount => liveSparks;

    public bool isShaking => shakeLeft > 0f;

    public bool isFlashing => flashLeft > 0f;

    /// <summary>Makes the pool of sparks under <see cref="sparkRoot"/>; called once when the screen is built.</summary>
    public void BuildPool()
    {
        if (sparkRoot is null || sparks[0] is not null)
        {
            return;
        }

        debrisSprite = Resources.LoadSprite("fx/sparkle");
        for (var i = 0; i < SparkCount; i++)
        {
            var go = new GameObject("Spark", sparkRoot.gameObject.world, sparkRoot);
            go.transform.sizeDelta = new Vector2(34f, 34f);
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            go.SetActive(false);
            sparks[i] = img;
            sparkAge[i] = SparkSeconds;
        }
    }

    /// <summary>A move was placed: <paramref name="lines"/> lines clear (maybe none) with a piece of <paramref name="sprite"/>.</summary>
    public void OnMove(int lines, Sprite? sprite)
    {
        pieceSprite = sprite;
        if (lines <= 0)
        {
            streak = 0;
            ShowStreak();
            return;
        }

        streak++;
        ShowStreak();
        var calm = FeedbackSwitches.ReduceMotion;
        if (lines >= 2 && callout is not null)
        {
            var i = Math.Min(lines, 4) - 2;
            callout.text = Texts.Get(CalloutTags[i], CalloutEnglish[i]);
            callout.gameObject.SetActive(true);
            calloutAge = 0f;
            SetCallout(calm ? 0.4f : 0f);
        }

        if (calm)
        {
            return;
        }

        if (flash is not null)
        {
            flashLeft = FlashSeconds;
            flash.gameObject.SetActive(true);
            SetFlash();
        }

        if (lines >= ShakeFromLines)
        {
            StartShake();
        }
    }

    private void StartShake()
    {
        if (shakeTarget is null)
        {
            return;
        }

        if (!shaken)
        {
            shakeHome = shakeTarget.anchoredPosition;
            shaken = true;
        }

        shakeLeft = ShakeSeconds;
    }

    /// <summary>Sends sparks off every cell of a line being cleared.</summary>
    public void Burst(List<Block> line)
    {
        if (sparkRoot is null || FeedbackSwitches.ReduceMotion || sparks[0] is null)
        {
            return;
        }

        for (var c = 0; c < line.Count; c++)
        {
            var cell = line[c];
            if (!cell.IsAlive)
            {
                continue;
            }

            var at = sparkRoot.InverseTransformPoint(cell.transform.position);
            for (var k = 0; k < SparksPerCell; k++)
            {
                Launch(new Vector2(at.X, at.Y), 1f, Color.white);
            }
        }
    }

    /// <summary>A bomb going off at <paramref name="at"/>: a flash, a burst of debris and a shake.</summary>
    public void Explode(RectTransform at)
    {
        if (FeedbackSwitches.ReduceMotion || sparkRoot is null || sparks[0] is null)
        {
            return;
        }

        var centre = sparkRoot.InverseTransformPoint(at.position);
        var sprite = pieceSprite;
        pieceSprite = debrisSprite;
        for (var i = 0; i < DebrisCount; i++)
        {
            Launch(new Vector2(centre.X, centre.Y), 2.2f, DebrisColor);
        }

        pieceSprite = sprite;
        if (flash is not null)
        {
            flashLeft = FlashSeconds * 2f;
            flash.gameObject.SetActive(true);
            SetFlash();
        }

        StartShake();
    }

    /// <summary>Puts everything away at once: a new round, or a round left, starts with no effect in flight and no streak.</summary>
    public void ResetFeedback()
    {
        streak = 0;
        ShowStreak();
        for (var i = 0; i < SparkCount; i++)
        {
            if (sparks[i] is { } s && s.gameObject.activeSelf)
            {
                s.gameObject.SetActive(false);
            }

            sparkAge[i] = SparkSeconds;
        }

        liveSparks = 0;
        StopShake();
        flashLeft = 0f;
        flash?.gameObject.SetActive(false);
        calloutAge = CalloutSeconds;
        callout?.gameObject.SetActive(false);
    }

    protected override void OnDisable() => StopShake();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (liveSparks > 0)
        {
            UpdateSparks(dt);
        }

        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            SetFlash();
        }

        if (shakeLeft > 0f)
        {
            shakeLeft -= dt;
            if (shakeLeft <= 0f)
            {
                StopShake();
            }
            else if (shakeTarget is not null)
            {
                // Dies away over its time; two frequencies, so it reads as a jolt rather than a wobble.
                var k = shakeLeft / ShakeSeconds * ShakeAmplitude;
                var t = (ShakeSeconds - shakeLeft) * 60f;
                shakeTarget.anchoredPosition = shakeHome + new Vector2(MathF.Sin(t * 1.7f) * k, MathF.Cos(t * 1.3f) * k * 0.6f);
            }
        }

        if (calloutAge < CalloutSeconds)
        {
            calloutAge += dt;
            if (calloutAge >= CalloutSeconds)
            {
                callout?.gameObject.SetActive(false);
            }
            else
            {
                SetCallout(calloutAge);
            }
        }
    }

    private void Launch(Vector2 at, float force, Color tint)
    {
        var i = nextSpark;
        nextSpark = (nextSpark + 1) % SparkCount;
        var spark = sparks[i];
        if (!spark.gameObject.activeSelf)
        {
            spark.gameObject.SetActive(true);
            liveSparks++;
        }

        var angle = Next() * MathF.Tau;
        var speed = (160f + (Next() * 260f)) * force;
        sparkVelocity[i] = new Vector2(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed) + 140f);
        sparkAge[i] = 0f;
        spark.sprite = pieceSprite;
        spark.color = tint;
        sparkTint[i] = tint;
        spark.transform.anchoredPosition = at;
        spark.transform.localScale = Vector3.One;
    }

    private void UpdateSparks(float dt)
    {
        for (var i = 0; i < SparkCount; i++)
        {
            if (sparkAge[i] >= SparkSeconds)
            {
                continue;
            }

            var spark = sparks[i];
            sparkAge[i] += dt;
            if (sparkAge[i] >= SparkSeconds)
            {
                spark.gameObject.SetActive(false);
                liveSparks--;
                continue;
            }

            // A little gravity; the spark shrinks and fades as it goes.
            sparkVelocity[i].Y -= 900f * dt;
            var t = spark.transform;
            t.anchoredPosition += sparkVelocity[i] * dt;
            var life = 1f - (sparkAge[i] / SparkSeconds);
            t.localScale = new Vector3(0.4f + (0.6f * life), 0.4f + (0.6f * life), 1f);
            var tint = sparkTint[i];
            spark.color = new Color(tint.r, tint.g, tint.b, life);
        }
    }

    private void SetFlash()
    {
        if (flash is null)
        {
            return;
        }

        if (flashLeft <= 0f)
        {
            flash.gameObject.SetActive(false);
            return;
        }

        flash.color = new Color(1f, 1f, 1f, FlashAlpha * MathF.Min(1f, flashLeft / FlashSeconds));
    }

    private void SetCallout(float age)
    {
        if (callout is null)
        {
            return;
        }

        var t = age / CalloutSeconds;
        var s = t < 0.15f ? 0.5f + (t / 0.15f * 0.65f) : t < 0.3f ? 1.15f - ((t - 0.15f) / 0.15f * 0.15f) : 1f;
        callout.transform.localScale = new Vector3(s, s, 1f);
        var c = callout.color;
        callout.color = new Color(c.r, c.g, c.b, t < 0.75f ? 1f : 1f - ((t - 0.75f) / 0.25f));
    }

    private void ShowStreak()
    {
        if (streakLabel is null)
        {
            return;
        }

        var show = streak >= 2;
        if (show)
        {
            streakLabel.text = StreakText(streak);
        }

        if (streakLabel.gameObject.activeSelf != show)
        {
            streakLabel.gameObject.SetActive(show);
        }
    }

    // Each count's text is made once per language, so a long streak costs no text per move.
    private string StreakText(int count)
    {
        var format = Texts.Get("txtStreak", "Streak ×{0}");
        if (!ReferenceEquals(format, streakFormat))
        {
            streakFormat = format;
            Array.Clear(streakTexts);
        }

        if (count >= streakTexts.Length)
        {
            return string.Format(CultureInfo.CurrentCulture, format, count);
        }

        return streakTexts[count] ??= string.Format(CultureInfo.CurrentCulture, format, count);
    }

    /// <summary>Ends a shake at once with the board back at its home, e.g. before the layout moves the board.</summary>
    internal void StopShake()
    {
        if (shaken && shakeTarget is not null)
        {
            shakeTarget.anchoredPosition = shakeHome;
        }

        shaken = false;
        shakeLeft = 0f;
    }

    private float Next()
    {
        // Its own little generator: the sparks never draw from the round's seeded randomness.
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise & 0xFFFFFF) / (float)0x1000000;
    }
}
