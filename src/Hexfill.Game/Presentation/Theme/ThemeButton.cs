/*
 * Shows a catalogue theme as a button and lets the player buy or apply it. SetTheme fills in the
 * look and state, and a press then goes one of two ways: without a stored unlock key it leads
 * through AskToUnlock and a confirmation to UnlockTheme, with one it hands the theme to
 * ThemeManager. The manager's change event comes back through OnThemeChanged, which moves the
 * border and the active button. The stored key decides what a press does, while isUnlockedTheme
 * and isActiveTheme only steer how the button follows theme changes.
 */
using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// One theme on the selection screen, painted in that theme's own colours, with its price and state:
/// locked (unlock button), unlocked (select button) or active (border and active button).
/// </summary>
public sealed class ThemeButton : MonoBehaviour
{
    public ThemeConfig? currentSelectedTheme;
    public Text? txtThemeName;
    public Image? imgBg;
    public Image? imgBlockSample;
    public Button? btnSelect;
    public Button? btnUnlock;
    public Button? btnActive;
    public GameObject? imgBorder;
    public RectTransform? gemsIcon;
    public Text? txtUnlockPrice;
    public bool isActiveTheme;
    public bool isUnlockedTheme;

    protected override void Awake()
    {
        // Every state's button does the same: unlock when locked, otherwise apply.
        btnSelect?.onClick += OnThemeButtonPressed;
        btnUnlock?.onClick += OnThemeButtonPressed;
        btnActive?.onClick += OnThemeButtonPressed;
    }

    /// <summary>
    /// Subscribed only while enabled, so a theme change during a disabled spell is not replayed on
    /// enabling; SetTheme has to supply the state again.
    /// </summary>
    protected override void OnEnable() => ThemeManager.OnThemeChangedEvent += OnThemeChangedWhileAlive;

    protected override void OnDisable() => ThemeManager.OnThemeChangedEvent -= OnThemeChangedWhileAlive;

    /// <summary>
    /// The presence of this key means unlocked, whatever its value. Without a theme it shrinks to
    /// the bare prefix, so callers rule out a null theme before using it.
    /// </summary>
    private string UnlockKey => StoredKeys.ThemeUnlockStatusPrefix + (currentSelectedTheme?.themeName ?? "");

    /// <summary>
    /// Colours come from the passed theme rather than the current one, and a tag it lacks gives
    /// white. This only switches on the button that fits the state and hides none of the others.
    /// </summary>
    public void SetTheme(ThemeConfig settings, bool unlockStatus, bool isActive)
    {
        currentSelectedTheme = settings;
        var theme = settings.uiTheme;
        if (imgBg is not null)
        {
            imgBg.color = ThemeManager.GetColor(theme, "GPBG");
        }

        if (txtThemeName is not null)
        {
            txtThemeName.text = settings.titleTag.Length > 0 ? Texts.Get(settings.titleTag, settings.themeName) : settings.themeName;
            if (settings.titleTag.Length > 0)
            {
                UiKit.Localize(txtThemeName, settings.titleTag);
            }

            txtThemeName.color = ThemeManager.GetColor(theme, "PopUpText");
        }

        if (imgBlockSample is not null)
        {
            imgBlockSample.sprite = Resources.LoadSprite(settings.demoSprite);
        }

        Paint(btnSelect, theme, "PopUpButton");
        Paint(btnUnlock, theme, "UnlockThemeButton");
        Paint(btnActive, theme, "PopUpTitle");
        if (txtUnlockPrice is not null)
        {
            txtUnlockPrice.text = settings.unlockCost.ToString(CultureInfo.InvariantCulture);
        }

        isUnlockedTheme = unlockStatus;
        isActiveTheme = isActive;
        imgBorder?.SetActive(isActive);
        if (unlockStatus)
        {
            (isActive ? btnActive : btnSelect)?.gameObject.SetActive(true);
        }
        else
        {
            // A locked theme is shown as it would look, beside its price, so the player sees what the gems buy.
            SetSampleAlpha(1f);
            btnUnlock?.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Passing ButtonGate comes first, so a refused press neither opens a dialog nor changes the
    /// theme.
    /// </summary>
    public void OnThemeButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        if (currentSelectedTheme is null)
        {
            return;
        }

        if (!PlayerPrefs.HasKey(UnlockKey))
        {
            AskToUnlock();
        }
        else
        {
            ThemeManager.Instance.SetTheme(currentSelectedTheme);
        }
    }

    // Gems are spent only on a Yes; too few gems go straight to the shop, there is nothing to confirm.
    private void AskToUnlock()
    {
        var cost = currentSelectedTheme!.unlockCost;
        // An exact balance is enough: with a cost of 100, 100 gems reach the question and 99 open
        // the shop.
        if (CurrencyManager.Instance.GetCurrentGemsBalance() < cost)
        {
            UIController.Instance.shopScreen?.Activate(true);
            return;
        }

        UIController.Instance.Confirm(Texts.Get("txtUnlock", "Unlock"), string.Format(CultureInfo.InvariantCulture,
            Texts.Get("txtUnlockThemeConfirm", "Unlock this theme for {0} gems?"), cost), UnlockTheme);
    }

    /// <summary>
    /// Runs as the answer to the confirmation, so it checks again what may have changed since the
    /// press: the key may exist by now, which would mean paying twice, or the button may be gone.
    /// </summary>
    public void UnlockTheme()
    {
        if (currentSelectedTheme is null || PlayerPrefs.HasKey(UnlockKey) || !IsAlive)
        {
            return;
        }

        if (!CurrencyManager.Instance.DeductGems(currentSelectedTheme.unlockCost))
        {
            UIController.Instance.shopScreen?.Activate(true);
            return;
        }

        if (gemsIcon is not null)
        {
            UIController.Instance.PlayDeductGemsAnimation(gemsIcon.position, 0.1f);
        }

        // Written only after the gems were deducted, so a failed payment leaves the theme locked.
        PlayerPrefs.SetInt(UnlockKey, 1);
        isUnlockedTheme = true;

        // Buying does not apply the theme; a second press does.
        Invoke(UpdateUIAfterUnlock, 1.2f);
    }

    public void UpdateUIAfterUnlock()
    {
        btnUnlock?.gameObject.SetActive(false);
        btnSelect?.gameObject.SetActive(true);
        SetSampleAlpha(1f);
    }

    /// <summary>
    /// Going from theme A to B, A's button takes the first branch and B's the second; the rest
    /// match neither. Applying the active theme again changes nothing, and a locked button ignores
    /// the event.
    /// </summary>
    public void OnThemeChanged(string themeName)
    {
        if (!isUnlockedTheme || currentSelectedTheme is null)
        {
            return;
        }

        var isThis = string.Equals(themeName, currentSelectedTheme.themeName, StringComparison.Ordinal);
        if (!isThis && isActiveTheme)
        {
            imgBorder?.SetActive(false);
            btnActive?.gameObject.SetActive(false);
            btnSelect?.gameObject.SetActive(true);
            isActiveTheme = false;
        }
        else if (isThis && !isActiveTheme)
        {
            imgBorder?.SetActive(true);
            btnActive?.gameObject.SetActive(true);
            btnSelect?.gameObject.SetActive(false);
            isActiveTheme = true;
        }
    }

    // The event is class-wide; only a change in this button's own world concerns it.
    private void OnThemeChangedWhileAlive(string themeName)
    {
        if (IsAlive)
        {
            OnThemeChanged(themeName);
        }
    }

    private void SetSampleAlpha(float alpha)
    {
        if (imgBlockSample is not null)
        {
            var c = imgBlockSample.color;
            imgBlockSample.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    /// <summary>
    /// Tints the image on the button's own object; a missing button or image is skipped.
    /// </summary>
    private static void Paint(Button? button, UITheme? theme, string colorTag)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.color = ThemeManager.GetColor(theme, colorTag);
        }
    }
}
