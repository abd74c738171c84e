/*
 * Settles whether adverts may be personalised, then lets the adverts start. VerifyConsent reuses a
 * stored answer or hands over to GetUserConsent, which decides from the settings, from a
 * remembered region, or by queuing the consent dialog. When the region is needed but not known,
 * GetUserLocation fetches and stores it and then calls GetUserConsent again. Once an answer
 * exists, or the region check fails, control reaches OnConsentVerificationCompleted, which reloads
 * the fields from PlayerPrefs, tells the listeners and initialises the adverts if they are on.
 */
using System.Collections;
using System.Text.Json;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Services.Ads;

/// <summary>
/// The manager's share of consent and region: the stored answer, the region check and the consent
/// form, and what they allow.
/// </summary>
public sealed partial class AdManager
{
    // ---- consent and region ----

    public void VerifyConsent()
    {
        // The presence of the key is what counts, so a stored refusal also ends here and the
        // player is not asked again.
        if (PlayerPrefs.HasKey(StoredKeys.ConsentVerified))
        {
            consentVerified = true;
            consentAllowed = PlayerPrefs.GetInt(StoredKeys.ConsentAllowed, 0) != 0;
            OnConsentVerificationCompleted();
        }
        else if (!consentCheckAttempted)
        {
            GetUserConsent();
        }
    }

    public void GetUserConsent()
    {
        var settings = adSettings ?? new AdSettings();
        if (!settings.enableConsent)
        {
            // With consent switched off the refusal is stored like a real answer, so VerifyConsent
            // will keep finding it even if the setting is later switched on.
            StoreAnswer(false);
            OnConsentVerificationCompleted();
            return;
        }

        switch (settings.consentSelection)
        {
            case ConsentSelection.NotRequired:
                consentVerified = true;
                StoreAnswer(false);
                OnConsentVerificationCompleted();
                break;
            case ConsentSelection.RequiredAll:
                // Nothing is stored or completed on this path; the adverts wait until
                // SetConsentStatus brings an answer.
                StartCoroutine(ExecuteShowConsentDialogAfterTime(1.0f));
                break;
            case ConsentSelection.ReqiuredOnlyInEEA:
                if (PlayerPrefs.HasKey(StoredKeys.UserLocationVerified))
                {
                    userLocation = (UserLocation)PlayerPrefs.GetInt(StoredKeys.UserLocation, 0);
                    if (userLocation == UserLocation.NotInEEA)
                    {
                        // Outside the region no dialog is needed, so consent is recorded as given.
                        StoreAnswer(true);
                        OnConsentVerificationCompleted();
                    }
                    else
                    {
                        StartCoroutine(ExecuteShowConsentDialogAfterTime(1.0f));
                    }
                }
                else
                {
                    StartCoroutine(GetUserLocation());
                }

                break;
        }
    }

    public IEnumerator GetUserLocation()
    {
        // Set before the first wait, so that a VerifyConsent call during the request, or after it
        // has failed, does not start a second one.
        consentCheckAttempted = true;

        // At start-up the connection is made once the first frame is on screen.
        yield return AfterFirstFrame.Shown(gameObject.world);
        var settings = adSettings ?? new AdSettings();
        var services = GameServices.Of(gameObject.world);

        // An address set for the run rules; without one a network that answers for itself (the sandbox)
        // is asked, and only a real network's endpoint is contacted.
        var ownReply = services.regionEndpoint is null ? services.adNetwork.OwnRegionReply : null;
        var baseAddress = services.regionEndpoint ?? settings.regionEndpoint;
        if (ownReply is null && (string.IsNullOrWhiteSpace(baseAddress) || GameServices.IsOff(baseAddress)))
        {
            // Nothing may be asked: as after a failed request, the adverts start non-personalised and nothing is stored.
            Debug.Log("Region check off: no region endpoint configured");
            OnConsentVerificationCompleted();
            yield break;
        }

        var world = gameObject.world;
        var done = false;
        Engine.Ports.HttpResult<string>? reply = null;
        // A network's own reply is wrapped as a finished request, so it passes through the same
        // parsing as a downloaded one. A timeout setting of 0 or less becomes 0.1 s.
        var request = ownReply is not null
            ? Task.FromResult(Engine.Ports.HttpResult<string>.Success(ownReply, 200))
            : world.services.http.GetTextAsync(baseAddress.Trim().TrimEnd('/') + RegionPath,
                TimeSpan.FromSeconds(Math.Max(0.1f, settings.regionRequestTimeoutSeconds)), RegionReplyMaxBytes);

        // Reading Result on a faulted or cancelled task would throw and end the coroutine before
        // completion is reported, so such a task becomes a failed reply instead.
        static Engine.Ports.HttpResult<string> Read(Task<Engine.Ports.HttpResult<string>> t) =>
            t.IsCompletedSuccessfully ? t.Result : Engine.Ports.HttpResult<string>.Failure("request failed");

        if (request.IsCompleted)
        {
            reply = Read(request);
        }
        else
        {
            // The reply may come on any thread; the rest of the check runs on the main one.
            request.ContinueWith(t => (reply, done) = (Read(t), true), world.mainThread);
            yield return new WaitUntil(() => done);
        }

        if (reply is not { Ok: true, Body: { } body } || !TryReadRegion(body, out var inEea))
        {
            Debug.Log("Region check failed: " + (reply?.Error ?? "not a JSON object"));
            OnConsentVerificationCompleted();
            yield break;
        }

        // Both keys must be written before GetUserConsent runs again: it then takes the
        // remembered-region branch, where without them it would start another region check.
        PlayerPrefs.SetInt(StoredKeys.UserLocationVerified, 1);
        PlayerPrefs.SetInt(StoredKeys.UserLocation, inEea ? (int)UserLocation.InEEA : (int)UserLocation.NotInEEA);
        GetUserConsent();
    }

    // A body that is not a JSON object is treated like a failed request.
    private static bool TryReadRegion(string body, out bool inEea)
    {
        inEea = false;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (doc.RootElement.TryGetProperty("is_request_in_eea_or_unknown", out var member)
                && member.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                inEea = member.GetBoolean();
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public IEnumerator ExecuteShowConsentDialogAfterTime(float time)
    {
        yield return new WaitForSeconds(time);
        UIController.Instance.ShowConsentDialogue();
    }

    public void SetConsentStatus(bool allowed)
    {
        StoreAnswer(allowed);
        OnConsentVerificationCompleted();
    }

    /// <summary>
    /// Runs after failures too: with nothing stored, listeners receive false, false. It can run
    /// more than once, for example when an answer follows a failed region check, so Initialise can
    /// be reached again.
    /// </summary>
    public void OnConsentVerificationCompleted()
    {
        consentVerified = PlayerPrefs.HasKey(StoredKeys.ConsentVerified);
        consentAllowed = PlayerPrefs.GetInt(StoredKeys.ConsentAllowed, 0) != 0;
        Events.consentVerified?.Invoke(consentVerified, consentAllowed);
        if (AdsOn)
        {
            Initialise();
        }
    }

    private static void StoreAnswer(bool allowed)
    {
        // Two keys keep "refused" (1 and 0) distinct from "not yet answered" (no keys).
        PlayerPrefs.SetInt(StoredKeys.ConsentVerified, 1);
        PlayerPrefs.SetInt(StoredKeys.ConsentAllowed, allowed ? 1 : 0);
    }
}
