using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Services.Iap.Sandbox;

/// <summary>The sandbox store's confirmation: the product's title, description and price, with Buy and Cancel.</summary>
public sealed class SandboxStoreDialog : MonoBehaviour
{
    public const string ObjectName = "SandboxStore";

    // Above the game's screens; below the sandbox adverts, which never show at the same time.
    private const int SortingOrder = 900;

    public Text? txtTitle;
    public Text? txtDescription;
    public Text? txtPrice;
    public Button? btnBuy;
    public Button? btnCancel;
    private Action<bool>? onAnswer;

    public static SandboxStoreDialog Show(World world, StoreProduct product, Action<bool> onAnswer)
    {
        var root = new GameObject(ObjectName, world);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasScaleHandler>();
        UiKit.AddImage(root, "ui/white", UiPalette.Overlay, sliced: true, raycast: true);
        var dialog = root.AddComponent<SandboxStoreDialog>();
        dialog.onAnswer = onAnswer;

        var panel = UiKit.Panel(root.transform, new Vector2(880f, 860f), Vector2.Zero).transform;

        // In a wide window it is drawn at the size of the game's own dialogs.
        LandscapeFrame.AddTo(panel.gameObject);
        UiKit.Label("Store", panel, "Sandbox store", UiKit.SmallSize, UiPalette.TextDim, new Vector2(760f, 50f), new Vector2(0f, 360f));
        dialog.txtTitle = UiKit.Label("TxtTitle", panel, product.metadata.localizedTitle, UiKit.HeadingSize, UiPalette.Title,
            new Vector2(780f, 100f), new Vector2(0f, 270f));
        dialog.txtTitle.bestFit = true;
        dialog.txtDescription = UiKit.Label("TxtDescription", panel, product.metadata.localizedDescription, UiKit.BodySize,
            UiPalette.PanelText, new Vector2(760f, 220f), new Vector2(0f, 90f));
        dialog.txtDescription.bestFit = true;
        dialog.txtPrice = UiKit.Label("TxtPrice", panel, product.metadata.localizedPriceString, UiKit.TitleSize, UiPalette.Accent,
            new Vector2(600f, 110f), new Vector2(0f, -90f));
        dialog.btnBuy = UiKit.TextButton("BtnBuy", panel, "Buy", UiPalette.ButtonPositive, new Vector2(340f, 150f), new Vector2(190f, -290f));
        dialog.btnBuy.onClick += dialog.OnBuyPressed;
        dialog.btnCancel = UiKit.TextButton("BtnCancel", panel, "Cancel", UiPalette.ButtonSecondary, new Vector2(340f, 150f),
            new Vector2(-190f, -290f));
        dialog.btnCancel.onClick += dialog.OnCancelPressed;

        // While the store asks, the back key is the store's (it cancels): the game sees a screen it leaves alone.
        if (UIController.HasInstance)
        {
            UIController.Instance.Push(ObjectName);
        }

        return dialog;
    }

    protected override void Update()
    {
        // Answered once every other component has seen this frame's key.
        if (Input.GetKeyDown(KeyCode.Back) && onAnswer is not null)
        {
            gameObject.world.RunAtEndOfFrame(OnCancelPressed);
        }
    }

    public void OnBuyPressed() => Answer(true);

    public void OnCancelPressed() => Answer(false);

    private void Answer(bool confirmed)
    {
        var answer = onAnswer;
        if (answer is null)
        {
            return;
        }

        onAnswer = null;
        Destroy(gameObject);
        if (UIController.HasInstance)
        {
            UIController.Instance.Pop(ObjectName);
        }

        answer(confirmed);
    }
}
