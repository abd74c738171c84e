using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Pieces;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Board;

/// <summary>
/// Lays the round out for the window's shape. Portrait keeps the phone layout the screen was built with;
/// landscape puts the board as high as the window allows, the three slots in a column at its right and the
/// score, best score, pause and timer in a column at its left. Only positions, sizes and scales move, so a
/// switch in the middle of a round keeps the board, the pieces (held or resting) and every animation.
/// </summary>
public sealed class GamePlayLayout : MonoBehaviour
{
    /// <summary>The bottom strip the advert banner may take in portrait units; it is kept free in both layouts.</summary>
    public const float BannerStrip = 130f;

    /// <summary>How much larger than the mode's resting size a piece rests in a landscape slot.</summary>
    public const float LandscapeSlotPieceScale = 1.3f;

    private const float TopMargin = 30f;
    private const float Gap = 40f;
    private const float SidebarWidth = 440f;
    private const float BoardSide = 1040f;
    private const float SlotPitch = 350f;
    private const float SlotColumnWidth = 360f;
    private const float TimerHeight = 56f;

    private readonly List<(RectTransform node, LayoutPose portrait)> kept = [];
    private readonly Action apply;

    public RectTransform? board;
    public RectTransform? slotPanel;
    public List<RectTransform> slots = [];
    public RectTransform? topBar;
    public RectTransform? pauseButton;
    public RectTransform? score;
    public RectTransform? best;
    public RectTransform? timerBar;
    public RectTransform? timerCap;
    public RectTransform? timerText;
    public RectTransform? callout;
    public RectTransform? streak;
    public RectTransform? newBest;
    public RectTransform? message;
    public RectTransform? turnHint;
    public RectTransform? turnHintIcon;
    public RectTransform? turnHintLabel;
    public ClearFeedback? clearFeedback;

    public GamePlayLayout() => apply = Apply;

    /// <summary>True while the round is laid out for a wide window.</summary>
    public bool isLandscape { get; private set; }

    /// <summary>The board's scale in the current layout (1 in portrait).</summary>
    public float boardScale { get; private set; } = 1f;

    /// <summary>Remembers the portrait pose of every node the layout moves; called once the screen is built.</summary>
    public void KeepPortrait()
    {
        kept.Clear();
        Keep(board);
        Keep(slotPanel);
        foreach (var slot in slots)
        {
            Keep(slot);
        }

        Keep(topBar);
        Keep(pauseButton);
        Keep(score);
        Keep(best);
        Keep(timerBar);
        Keep(timerCap);
        Keep(timerText);
        Keep(callout);
        Keep(streak);
        Keep(newBest, withScale: false);
        Keep(message);
        Keep(turnHint);
        Keep(turnHintIcon);
        Keep(turnHintLabel);
    }

    protected override void Awake()
    {
        world.camera.ScreenChanged += apply;
        Apply();
    }

    protected override void OnDestroy() => world.camera.ScreenChanged -= apply;

    /// <summary>Lays the round out for the camera's current screen; does nothing when the layout is already right.</summary>
    public void Apply()
    {
        var cam = world.camera;
        var landscape = ScreenLayout.IsLandscape(cam.pixelWidth, cam.pixelHeight);
        var size = transform.rect.size;
        if (landscape == isLandscape && (!landscape || size == laidOutFor))
        {
            return;
        }

        // A shake in flight keeps the board's old home: put it back there before the board moves.
        clearFeedback?.StopShake();
        if (landscape)
        {
            LayOutLandscape(size);
        }
        else
        {
            foreach (var (node, pose) in kept)
            {
                pose.ApplyTo(node);
            }

            boardScale = 1f;
            laidOutFor = default;
        }

        isLandscape = landscape;
        SetSlotPieceScale(landscape ? LandscapeSlotPieceScale : 1f);
    }

    private Vector2 laidOutFor;

    private void LayOutLandscape(Vector2 size)
    {
        laidOutFor = size;

        // The banner keeps its portrait height, scaled with the other portrait screens to the window's height.
        var bannerReserve = (BannerStrip * size.Y / ScreenLayout.PortraitReference.Y) + 24f;
        var band = size.Y - TopMargin - bannerReserve;
        var b = MathF.Min(band / BoardSide, (size.X - SidebarWidth - (Gap * 3f)) / (BoardSide + SlotColumnWidth));
        b = Math.Clamp(b, 0.2f, 1f);
        boardScale = b;
        var boardWidth = BoardSide * b;
        var columnWidth = SlotColumnWidth * b;
        var total = SidebarWidth + Gap + boardWidth + Gap + columnWidth;
        var left = -total / 2f;
        var y = (bannerReserve - TopMargin) / 2f;
        var sidebarX = left + (SidebarWidth / 2f);
        var boardX = left + SidebarWidth + Gap + (boardWidth / 2f);
        var slotsX = boardX + (boardWidth / 2f) + Gap + (columnWidth / 2f);
        var boardCentre = new Vector2(boardX, y);

        Place(board, boardCentre, new Vector2(BoardSide, BoardSide), b);
        Place(slotPanel, new Vector2(slotsX, y), new Vector2(SlotColumnWidth, SlotPitch * 3f), b);
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].anchoredPosition = new Vector2(0f, (1 - i) * SlotPitch);
        }

        // The sidebar, top to bottom: pause, the score, the best score, the timer and the streak.
        Place(topBar, new Vector2(sidebarX, y), new Vector2(SidebarWidth, size.Y - TopMargin - bannerReserve), 1f);
        var barTop = (size.Y - TopMargin - bannerReserve) / 2f;
        if (pauseButton is not null)
        {
            pauseButton.anchoredPosition = new Vector2((-SidebarWidth / 2f) + 85f, barTop - 85f);
        }

        if (score is not null)
        {
            score.sizeDelta = new Vector2(SidebarWidth, 150f);
            score.anchoredPosition = new Vector2(0f, barTop - 280f);
        }

        if (best is not null)
        {
            best.anchoredPosition = new Vector2(0f, barTop - 400f);
        }

        var timerWidth = SidebarWidth - 40f;
        Place(timerBar, new Vector2(sidebarX, y + barTop - 520f), new Vector2(timerWidth, TimerHeight), 1f);
        var capX = (-timerWidth + (timerCap?.sizeDelta.X ?? 0f)) / 2f;
        if (timerCap is not null)
        {
            timerCap.anchoredPosition = new Vector2(capX, 0f);
        }

        if (timerText is not null)
        {
            timerText.anchoredPosition = new Vector2(capX, 0f);
        }

        Place(streak, new Vector2(sidebarX, y + barTop - 620f), new Vector2(SidebarWidth, 80f), 1f);

        // The turn hint under them, as a card of its own: the sidebar is too narrow for the portrait line.
        var hintAt = new Vector2(0f, barTop - 800f);
        Place(turnHint, hintAt, new Vector2(SidebarWidth - 20f, 230f), 1f);
        Place(turnHintIcon, new Vector2(0f, 70f), null, null);
        Place(turnHintLabel, hintAt + new Vector2(0f, -40f), new Vector2(SidebarWidth - 60f, 130f), 1f);
        Place(callout, boardCentre + new Vector2(0f, 200f * b), new Vector2(900f, 160f), 1f);
        Place(newBest, boardCentre + new Vector2(0f, 400f * b), null, null);
        Place(message, boardCentre, null, null);
    }

    private static void Place(RectTransform? node, Vector2 position, Vector2? size, float? scale) => LayoutPose.Place(node, position, size, scale);

    // A resting piece takes the new size at once; a held one stays the board's size in the pointer's hand.
    private void SetSlotPieceScale(float factor)
    {
        foreach (var rect in slots)
        {
            if (rect.gameObject.GetComponent<ShapeContainer>() is not { } slot || slot.pieceScale == factor)
            {
                continue;
            }

            var old = slot.pieceScale;
            slot.pieceScale = factor;
            if (slot.blockShape is { isDestroyed: false } piece)
            {
                var s = piece.transform.localScale.X;
                if (MathF.Abs(s - (piece.RestingSize * old)) < 1e-3f)
                {
                    var k = piece.RestingSize * factor;
                    piece.transform.localScale = new Vector3(k, k, k);
                }
            }
        }
    }

    private void Keep(RectTransform? node, bool withScale = true)
    {
        if (node is not null)
        {
            kept.Add((node, LayoutPose.Of(node, withScale)));
        }
    }
}
