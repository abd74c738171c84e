namespace Hexfill.Game.Presentation.Theme;

/// <summary>The colour tag of a text drawn in the scene; scene texts and interface texts are one kind here.</summary>
public sealed class TextMeshColorTag : TextColorTag
{
}
