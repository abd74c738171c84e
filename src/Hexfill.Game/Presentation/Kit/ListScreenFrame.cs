using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The frame of a screen that lists one button per choice (the languages, the themes): an overlay with
/// a panel, its title row (built by the screen) and a close button at that row's right end. Building
/// it registers the template the list copies for each choice.
/// </summary>
public readonly record struct ListScreenFrame(GameObject screen, RectTransform panel, Button close)
{
    public static ListScreenFrame Build(RectTransform canvas, string screenName, Vector2 panelSize, Vector2 panelPosition,
        string templateName, Func<RectTransform?, GameObject> buildTemplate, Action<RectTransform, float> buildTitle)
    {
        canvas.gameObject.world.services.templates.Register(templateName, buildTemplate);

        var screen = UiKit.Screen(screenName, canvas, overlay: true);
        var panel = UiKit.Panel(screen.transform, panelSize, panelPosition);
        var top = (panelSize.Y / 2f) - 100f;
        buildTitle(panel.transform, top);
        var close = UiKit.RoundButton("Close", panel.transform, "icons/close", new Vector2((panelSize.X / 2f) - 100f, top), 110f);
        return new ListScreenFrame(screen, panel.transform, close);
    }
}
