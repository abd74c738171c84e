using Hexfill.Engine;

namespace Hexfill.Game.Screens;

/// <summary>Put on any button to make it open the settings screen.</summary>
public sealed class SettingButton : ScreenOpenerButton
{
    public Button? btnSetting;

    protected override GameObject? Target => UIController.Instance.settingScreen;

    protected override void Awake() => btnSetting = FindButton();

    public void OnSettingsButtonClicked() => Open();
}
