using System.Collections;
using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Player;

/// <summary>
/// A gems balance label. Shown, it reads the balance with the locale's digit grouping; on a change it
/// counts from the last settled value to the new one in ten plain steps.
/// </summary>
public sealed class CurrencyDisplay : MonoBehaviour
{
    private const int Iterations = 10;

    public Text? txtGemsBalance;
    public int lastBalance;

    protected override void Start() => CurrencyManager.OnCurrencyUpdated += OnCurrencyUpdatedEvent;

    protected override void OnEnable() => RefreshCurrencyBalance();

    public void RefreshCurrencyBalance()
    {
        var balance = CurrencyManager.Instance.GetCurrentGemsBalance();
        SetLabel(balance.ToString("N0", CultureInfo.CurrentCulture));
        lastBalance = balance;
    }

    public void OnCurrencyUpdatedEvent(int currencyBalance) => StartCoroutine(PlayCurrencyIncreaseCounter(currencyBalance));

    public IEnumerator PlayCurrencyIncreaseCounter(int currentBalance)
    {
        var step = (currentBalance - lastBalance) / Iterations;
        var value = lastBalance;
        yield return new WaitForSeconds(0.75f);
        for (var i = 0; i < Iterations; i++)
        {
            value += step;
            SetLabel(value.ToString(CultureInfo.InvariantCulture));
            AudioController.Instance.PlayClipLow(AudioController.Instance.addGemsSoundChord, 0.15f);
            yield return new WaitForSeconds(0.05f);
        }

        SetLabel(currentBalance.ToString(CultureInfo.InvariantCulture));
        lastBalance = currentBalance;
    }

    private void SetLabel(string text)
    {
        // The label is usually the text on the same object, found when first needed.
        txtGemsBalance ??= GetComponent<Text>();
        if (txtGemsBalance is not null)
        {
            txtGemsBalance.text = text;
        }
    }
}
