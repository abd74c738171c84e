using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Moves a full-screen panel inward when the top of the screen is cut by a notch or status area. The
/// inset's size does not matter: any top cut-out applies the authored offsets.
/// </summary>
public sealed class CanvasSafeAreaHandler : MonoBehaviour
{
    /// <summary>The lower-left corner's offset from its anchor on a screen with a top cut-out.</summary>
    public Vector2 offsetMin;

    /// <summary>The upper-right corner's offset from its anchor on a screen with a top cut-out.</summary>
    public Vector2 offsetMax;

    protected override void Awake()
    {
        var safe = Screen.safeArea;
        var topInset = Screen.height - (safe.y + safe.height);
        if (topInset > 0)
        {
            transform.offsetMin = offsetMin;
            transform.offsetMax = offsetMax;
        }
    }
}
