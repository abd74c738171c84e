using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.TestCard;

/// <summary>The test card button's answer to a click: a short scale punch and a count on its label.</summary>
public sealed class ClickPulse : MonoBehaviour
{
    private const float Duration = 0.3f;
    private const float Amount = 0.18f;

    // A short bright pop, made once: the card checks the sound path as well as the picture.
    private static readonly AudioClip Pop = MakePop();

    private Button? button;
    private float age = Duration;

    public Engine.Text? label;

    public int clicks { get; private set; }

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable() => button?.onClick += OnClick;

    protected override void OnDisable() => button?.onClick -= OnClick;

    private void OnClick()
    {
        clicks++;
        age = 0f;
        world.services.audio.Play(Pop, 0.8f, loop: false);
        if (label is not null)
        {
            label.text = string.Create(CultureInfo.InvariantCulture, $"Tapped {clicks}");
        }
    }

    private static AudioClip MakePop()
    {
        const int rate = 22050;
        var samples = new float[rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            samples[i] = 0.6f * MathF.Exp(-t * 30f) * MathF.Sin(2f * MathF.PI * 660f * t);
        }

        return new AudioClip("testcard-pop", samples, rate);
    }

    protected override void Update()
    {
        if (age >= Duration)
        {
            return;
        }

        age = Math.Min(Duration, age + world.unscaledDeltaTime);
        var s = 1f + (Amount * MathF.Sin(MathF.PI * age / Duration));
        transform.localScale = new Vector3(s, s, 1f);
    }
}
