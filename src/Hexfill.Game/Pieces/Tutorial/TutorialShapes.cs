namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>The "TutorialShapes" record: the pieces offered in each of the two steps, in order.</summary>
public sealed class TutorialShapes
{
    public List<TutorialShapeTemplate> tutorialBlockShapes_1 = [];
    public List<TutorialShapeTemplate> tutorialBlockShapes_2 = [];
}
