using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Board;

/// <summary>
/// One board cell: its row and diagonal indices, whether it is free, shown as filled or holds a bomb,
/// and its pictures. Its circular hit area is on exactly while the cell is free.
/// </summary>
public sealed class Block : MonoBehaviour
{
    public int RowId;
    public int ColumnId;
    public int ColumnIdL;
    public int ColumnIdR;
    public bool isFilled;
    public bool isAvailable = true;
    public bool isBomb;
    public Bomb? thisBomb;
    public string defaultSpriteTag = "";
    public string assignedSpriteTag = "";
    public Sprite? defaultSprite;
    public CircleHitArea? thisCollider;
    public Image? blockImage;

    /// <summary>The empty-cell picture under the content.</summary>
    public Image? backgroundImage;

    protected override void Awake()
    {
        thisCollider ??= GetComponent<CircleHitArea>();
        backgroundImage ??= GetComponent<Image>();
    }

    public void SetBlockLocation(int rowIndex, int columnIndex)
    {
        RowId = rowIndex;
        ColumnId = columnIndex;
    }

    public void PlaceBlock(Sprite? sprite, string spriteTag)
    {
        SetCollider(false);
        if (blockImage is not null)
        {
            ShowContent(sprite);
            var c = blockImage.color;
            blockImage.color = new Color(c.r, c.g, c.b, 1f);
        }

        assignedSpriteTag = spriteTag;
        defaultSprite = sprite;
        isFilled = true;
        isAvailable = false;
    }

    public void PlaceBlock(string spriteTag) => PlaceBlock(ThemeManager.Instance.GetBlockSpriteWithTag(spriteTag), spriteTag);

    /// <summary>Previews a piece picture on the cell; the alpha is left as it is.</summary>
    public void Highlight(Sprite? sprite)
    {
        ShowContent(sprite);
        isFilled = true;
    }

    /// <summary>Takes a preview off: a free cell goes blank, an occupied one shows its own picture again.</summary>
    public void Reset()
    {
        if (blockImage is null)
        {
            return;
        }

        if (isAvailable)
        {
            // A cell still emptying hides its content when its clear ends; hiding it now would stop the clear half-way.
            if (!isClearing)
            {
                HideContent();
            }

            isFilled = false;
        }
        else
        {
            // A bomb cell has no picture of its own; its content image only carries the bomb.
            blockImage.sprite = defaultSprite;
            blockImage.enabled = defaultSprite is not null;
            isFilled = true;
        }
    }

    /// <summary>Whether the cell's emptying animation is still running (the cell is free already).</summary>
    public bool isClearing => clearsRunning > 0;

    // The animations of a running clear: the content's shrink, turn and fade, and the background's fade in.
    private int clearsRunning;

    // The ends of a clear's animations, made once: a board clears its cells over and over.
    private Action? contentCleared;
    private Action? backgroundShown;

    /// <summary>Empties the cell with its shrink, turn and fade; the cell is free at once.</summary>
    public void Clear()
    {
        // A cell on two completed lines is emptied once; the second line's clear finds it emptying already.
        if (isAvailable && isClearing)
        {
            return;
        }

        // Whatever an earlier clear or fade left running ends now, so nothing of it outlives this clear.
        SettleContent();
        backgroundImage?.gameObject.StopTweens();
        clearsRunning = 0;
        UIFeedback.Instance.PlayHapticLight();
        if (blockImage is not null)
        {
            var image = blockImage;
            if (image.gameObject.activeInHierarchy)
            {
                // One end for the three: the content is hidden and put back only when the last of them is done.
                var rect = image.transform;
                clearsRunning++;
                rect.LocalScale(Vector3.Zero, 0.35f).OnComplete(contentCleared ??= ContentCleared).Recycle();
                rect.LocalRotationToZ(90f, 0.2f).Recycle();
                image.SetAlpha(0.5f, 0.3f).Recycle();
            }
            else
            {
                // Already empty on screen: an animation on a hidden picture would only wait for it to be shown.
                HideContent();
            }
        }

        if (backgroundImage is not null)
        {
            backgroundImage.color = new Color(1f, 1f, 1f, 0f);
            clearsRunning++;
            backgroundImage.SetAlpha(1f, 0.35f).SetDelay(0.3f).OnComplete(backgroundShown ??= BackgroundShown).Recycle();
        }

        isFilled = false;
        isAvailable = true;
        SetCollider(true);
        assignedSpriteTag = defaultSpriteTag;
        if (isBomb)
        {
            isBomb = false;
            ClearBomb();
        }
    }

    private void ContentCleared()
    {
        clearsRunning--;
        HideContent();
    }

    private void BackgroundShown() => clearsRunning--;

    // The content as an emptied cell leaves it: hidden, unturned, full size, at the half opacity a first
    // preview shows with, and with nothing left animating it (a hidden picture's tweens would only wait).
    private void HideContent()
    {
        if (blockImage is null)
        {
            return;
        }

        blockImage.gameObject.StopTweens();
        var rect = blockImage.transform;
        rect.localScale = Vector3.One;
        rect.localEulerAngles = Vector3.Zero;
        blockImage.sprite = null;
        var c = blockImage.color;
        blockImage.color = new Color(c.r, c.g, c.b, 0.5f);
        blockImage.gameObject.SetActive(false);
    }

    /// <summary>Ends a clear still animating the content at once, so a piece, a preview or a bomb shown next is not undone by it.</summary>
    private void SettleContent()
    {
        // The background may still be fading in after the content's part of a clear is over: that clear
        // is ended too, or the cell would read as emptying with a picture shown on it.
        if (blockImage is null || (clearsRunning == 0 && !blockImage.gameObject.HasTweens()))
        {
            return;
        }

        blockImage.gameObject.StopTweens();
        if (clearsRunning > 0)
        {
            clearsRunning = 0;
            HideContent();
            if (backgroundImage is not null && backgroundImage.gameObject.HasTweens())
            {
                backgroundImage.gameObject.StopTweens();
                backgroundImage.color = Color.white;
            }
        }
    }

    public void FadeOut() => blockImage?.SetAlpha(0.4f, 1.3f);

    public void FadeIn() => blockImage?.SetAlpha(1f, 0f);

    public void PlaceBomb(int remainCounter)
    {
        var gamePlay = GamePlay.Instance;
        var go = Resources.Instantiate(gamePlay.bombTemplate, blockImage?.transform);
        SetCollider(false);
        if (go is null || blockImage is null)
        {
            return;
        }

        // The content image only carries the bomb: no piece picture under it.
        SettleContent();
        blockImage.gameObject.SetActive(true);
        blockImage.sprite = null;
        blockImage.enabled = false;
        defaultSprite = null;
        var t = go.transform;
        t.localScale = Vector3.Zero;
        t.localPosition = Vector3.Zero;
        thisBomb = go.GetComponent<Bomb>();
        thisBomb?.SetCounter(remainCounter);
        go.SetActive(true);
        t.LocalScale(Vector3.One, 0.25f);
        isFilled = true;
        isAvailable = false;
        isBomb = true;
    }

    public void ClearBomb()
    {
        if (blockImage is null || blockImage.transform.childCount == 0)
        {
            return;
        }

        UIFeedback.Instance.PlayHapticHeavy();
        var bomb = thisBomb;
        thisBomb = null;
        if (bomb is null || !bomb.IsAlive)
        {
            return;
        }

        bomb.isDefused = true;
        var go = bomb.gameObject;

        // Hung on the cell itself, so hiding the content image cannot stop the shrink half-way.
        go.transform.SetParent(transform, true);
        go.transform.LocalScale(Vector3.Zero, 0.25f).OnComplete(() => Destroy(go));
    }

    public void ClearBombExplicitly()
    {
        isFilled = false;
        isAvailable = true;
        SetCollider(true);
        isBomb = false;
        assignedSpriteTag = defaultSpriteTag;
        ClearBomb();
        HideContent();
    }

    public int GetRemainingCounter() => thisBomb is { IsAlive: true } b ? b.remainingCounter : GamePlayUI.Instance.blastModeCounter;

    private void ShowContent(Sprite? sprite)
    {
        if (blockImage is null)
        {
            return;
        }

        SettleContent();
        blockImage.sprite = sprite;
        blockImage.enabled = sprite is not null;
        blockImage.gameObject.SetActive(true);
    }

    private void SetCollider(bool on)
    {
        if (thisCollider is not null)
        {
            thisCollider.enabled = on;
        }
    }
}
