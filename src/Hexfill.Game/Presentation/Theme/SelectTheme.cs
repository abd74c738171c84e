using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// The theme selection screen: one button per theme of the catalogue, built once when the screen first
/// wakes; the gems balance is shown while the screen is.
/// </summary>
public sealed class SelectTheme : MonoBehaviour
{
    /// <summary>Name of the template copied for each theme.</summary>
    public string themeButtonTemplate = SelectThemeScreen.ThemeButtonTemplateName;

    public RectTransform? themeListContent;

    protected override void Awake() => PrepareThemeSelectionScreen();

    protected override void OnEnable() => UIController.Instance.EnableCurrencyBalanceButton();

    protected override void OnDisable()
    {
        var controller = UIController.Instance;
        controller.Invoke(controller.DisableCurrencyBalanceButton, 0.1f);
    }

    public void PrepareThemeSelectionScreen()
    {
        var manager = ThemeManager.Instance;
        if (manager.GetCurrentTheme() is null)
        {
            return;
        }

        // The manager has released its copy of the catalogue.
        var settings = Resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE);
        if (settings is null)
        {
            return;
        }

        foreach (var config in settings.allThemeConfigs ?? [])
        {
            if (ThemeManager.IsUsable(config))
            {
                GetThemeButton(config, string.Equals(config.themeName, manager.currentThemeName, StringComparison.Ordinal));
            }
        }
    }

    public GameObject? GetThemeButton(ThemeConfig setting, bool isActive)
    {
        var copy = UiKit.ListItem(themeButtonTemplate, themeListContent, setting.themeName);
        if (copy is null)
        {
            return null;
        }

        copy.SetActive(true);

        var key = StoredKeys.ThemeUnlockStatusPrefix + setting.themeName;
        if (setting.defaultStatus == 1)
        {
            PlayerPrefs.SetInt(key, 1);
        }

        var unlocked = PlayerPrefs.GetInt(key, 0) == 1;
        copy.GetComponent<ThemeButton>()?.SetTheme(setting, unlocked, isActive);
        return copy;
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();
}
