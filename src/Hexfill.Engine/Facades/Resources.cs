/*
 * Passes each lookup to the current world's record, sprite or template service, fetched anew per
 * call; results can be null, so callers must check them.
 */
namespace Hexfill.Engine;

/// <summary>Authored records, sprites and templates by name.</summary>
public static class Resources
{
    private static WorldServices S => World.Current.services;

    public static T? Load<T>(string name)
        where T : class => S.resources.Load<T>(name);

    public static Sprite? LoadSprite(string name) => S.sprites.Get(name);

    public static GameObject? Instantiate(string templateName, RectTransform? parent = null) => S.templates.Instantiate(templateName, parent);
}
