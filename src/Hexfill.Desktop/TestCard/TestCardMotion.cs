using System.Globalization;
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Desktop.TestCard;

/// <summary>
/// Keeps the test card's moving parts moving: the fills cycle, a hexagon turns, the clipped strip
/// scrolls. The back key answers with a toast, so the key and the toast can be checked too.
/// </summary>
public sealed class TestCardMotion : MonoBehaviour
{
    // Made once so the label changes without allocating.
    private static readonly string[] Percentages = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Image? radial;
    public Engine.Text? radialLabel;
    public Image? bar;
    public RectTransform? rotating;
    public RectTransform? strip;

    public const string BackKeyToast = "Back key pressed";

    protected override void Update()
    {
        if (world.eventSystem.keys.GetKeyDown(KeyCode.Back))
        {
            world.services.app.ShowToast(BackKeyToast);
        }

        var t = (float)world.time;
        if (radial is not null)
        {
            radial.fillAmount = t * 0.25f % 1f;
            if (radialLabel is not null)
            {
                radialLabel.text = Percentages[(int)(radial.fillAmount * 100f)];
            }
        }

        if (bar is not null)
        {
            bar.fillAmount = 0.5f + (0.5f * MathF.Sin(t * 1.3f));
        }

        if (rotating is not null)
        {
            rotating.localEulerAngles = new Vector3(0, 0, -60f * t);
        }

        if (strip is not null)
        {
            strip.anchoredPosition = new Vector2(140f - (t * 90f % 280f), 0);
        }
    }
}
