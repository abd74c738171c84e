using Hexfill.Engine;
using Hexfill.Game.Tests.Journey;
using Tutorial = Hexfill.Game.Pieces.Tutorial;

namespace Hexfill.Game.Tests.Hardening;

public sealed class TutorialStepTests
{
    // Found by the monkey: in the second between clearing the diagonal and opening the row, a piece can still
    // land on the diagonal; the row then opens its hit area over the taken crossing cell, and a later piece
    // can be dropped on top of it.
    [Fact]
    public void Opening_the_second_line_leaves_a_taken_cell_closed()
    {
        var scene = new JourneyScene().Launch();
        scene.h.Advance(0.3f);
        Assert.True(scene.h.ClickButton(scene.h.Get("HomeScreen").Find("Modes/BtnClassic")!.GetComponent<Button>()!));
        scene.h.Advance(1.3f);
        var ui = Tutorial.GamePlayUI.Instance;
        var crossing = ui.gamePlay!.allRows[3][3];

        // The crossing of the diagonal and the row is taken when the step changes.
        crossing.PlaceBlock("b1");
        ui.TutorialStepCompleted();

        Assert.False(crossing.isAvailable);
        Assert.False(crossing.thisCollider!.enabled, "a taken cell's hit area is on");
    }
}
