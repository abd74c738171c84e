/*
 * Draws a banner advert with the game's own UI kit and raises the IBannerView events for it.
 * LoadAd records the request and gives the sdk a callback, which either reports that there is no
 * fill or builds the view and announces it. Show and Hide set wantShown and toggle the view if
 * there is one, so they work before or after the load. After Destroy, a load still pending ends
 * without any event.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>The sandbox banner: a full-width strip with one of the game's own adverts.</summary>
public sealed class SandboxBanner : IBannerView
{
    public const string ObjectName = "SandboxBanner";

    private readonly SandboxAdSdk sdk;
    private readonly AdPosition position;
    private readonly SandboxHouseAd houseAd;
    private GameObject? view;
    private bool loaded;
    private bool wantShown;
    private bool destroyed;

    internal SandboxBanner(SandboxAdSdk sdk, AdPosition position, SandboxHouseAd houseAd)
    {
        this.sdk = sdk;
        this.position = position;
        this.houseAd = houseAd;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdLoadFailed;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<string, long>? OnAdPaid;

    /// <summary>Loaded and currently on screen.</summary>
    public bool isVisible => view is { activeSelf: true, isDestroyed: false };

    public void LoadAd(AdRequest request)
    {
        sdk.RecordRequest(request);
        // The callback reads destroyed and failLoads when it runs, not when LoadAd is called, so a
        // change made in between counts.
        sdk.AfterLoad(() =>
        {
            if (destroyed)
            {
                return;
            }

            if (sdk.failLoads)
            {
                OnBannerAdLoadFailed?.Invoke(SandboxAdSdk.NoFillError);
                return;
            }

            loaded = true;
            Build();
            // Show or Hide may have run while there was no view, and wantShown keeps the last
            // choice. With neither called, the banner loads hidden.
            view!.SetActive(wantShown);
            OnBannerAdLoaded?.Invoke();

            // House adverts earn nothing; the paid callback still comes, as the network's does.
            OnAdPaid?.Invoke("USD", 0);
        });
    }

    public void Show()
    {
        wantShown = true;
        view?.SetActive(true);
    }

    public void Hide()
    {
        wantShown = false;
        view?.SetActive(false);
    }

    public void Destroy()
    {
        destroyed = true;
        SandboxAdSdk.RemoveView(ref view);
    }

    private void Build()
    {
        // A repeated load keeps the living view, so the click handler is not added twice; a view
        // destroyed elsewhere is built again.
        if (!loaded || view is { isDestroyed: false })
        {
            return;
        }

        var height = sdk.settings.bannerHeight;
        var top = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        // One number serves as anchor and pivot: Top gives 1, so the strip hangs down from the top
        // edge, Center gives 0.5, and positions outside these cases give 0, the bottom edge.
        var y = position == AdPosition.Center ? 0.5f : top ? 1f : 0f;
        view = new GameObject(ObjectName, sdk.World, sdk.Root());
        var rect = view.transform;
        rect.anchorMin = new Vector2(0f, y);
        rect.anchorMax = new Vector2(1f, y);
        rect.pivot = new Vector2(0.5f, y);
        // The anchors already span the parent's width, so a width of 0 here means no extra, and
        // only the height is a real size.
        rect.sizeDelta = new Vector2(0f, height);
        rect.anchoredPosition = Vector2.Zero;
        LandscapeFrame.AddTo(view);
        UiKit.Themed(UiKit.AddImage(view, "ui/white", UiPalette.PanelHeader, sliced: true, raycast: true), "PanelHeader");

        // A house advert leads back into the game, so its page opens and closes at once.
        view.AddComponent<Button>().onClick += () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        };
        UiKit.Picture("Icon", rect, houseAd.icon, new Vector2(height * 0.7f, height * 0.7f), new Vector2(-440f, 0f), UiPalette.Accent);
        UiKit.TagLabel("Title", rect, houseAd.titleTag, houseAd.title, 44f, UiPalette.Title, new Vector2(760f, 56f), new Vector2(20f, 24f))
            .alignment = TextAnchor.MiddleLeft;
        UiKit.TagLabel("Message", rect, houseAd.messageTag, houseAd.message, 32f, UiPalette.TextDim, new Vector2(760f, 44f), new Vector2(20f, -28f))
            .alignment = TextAnchor.MiddleLeft;
        // Wide enough for the longer words some languages use, kept to the right edge.
        UiKit.TagLabel("AdMark", rect, "txtAdMark", "AD", 26f, UiPalette.Accent, new Vector2(160f, 36f), new Vector2(450f, 36f))
            .alignment = TextAnchor.MiddleRight;
    }
}
