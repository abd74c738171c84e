using System.Globalization;
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Desktop.TestCard;

/// <summary>The test card button's answer to a click: a short scale punch and a count on its label.</summary>
public sealed class ClickPulse : MonoBehaviour
{
    private const float Duration = 0.3f;
    private const float Amount = 0.18f;

    private Button? button;
    private float age = Duration;

    public Engine.Text? label;

    public int clicks { get; private set; }

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.onClick += OnClick;
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.onClick -= OnClick;
        }
    }

    private void OnClick()
    {
        clicks++;
        age = 0f;
        if (label is not null)
        {
            label.text = string.Create(CultureInfo.InvariantCulture, $"Tapped {clicks}");
        }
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
