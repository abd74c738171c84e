using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Pieces;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Menus and dialogs without a pointer: Tab and Shift+Tab step through the buttons that can be clicked
/// right now in reading order, the arrows move to the nearest one in their direction, Enter or Space
/// clicks it. A ring shows the focus; it goes away when the mouse moves. While a round is being played
/// the keys belong to the pieces.
/// </summary>
public sealed class MenuFocus : MonoBehaviour
{
    private const float RingMargin = 18f;

    // Buttons whose centres differ less than this (world units) in height read as one row.
    private const float RowTolerance = 0.2f;

    // A dialog opens with an animation: its first button is looked for this long (real seconds).
    private const float AutoFocusTime = 0.6f;

    private static readonly Comparison<Button> ByReadingOrder = ReadingOrder;

    public List<KeyboardPlay> playScreens = [];

    private readonly List<Button> all = [];
    private readonly List<Button> order = [];
    private readonly List<GameObject> roots = [];
    private Button? focused;
    private RectTransform? ring;
    private string topScreen = "";
    private Vector2 lastMouse;
    private bool keyboardActive;
    private float autoFocusUntil = -1f;

    /// <summary>The button Enter would click, if the focus is showing one.</summary>
    public Button? focusedButton => focused is not null && IsReachable(focused) ? focused : null;

    public static MenuFocus AddTo(GameObject canvas)
    {
        var focus = canvas.AddComponent<MenuFocus>();
        var ring = UiKit.Node("FocusRing", canvas.transform, new Vector2(100f, 100f), Vector2.Zero);
        UiKit.Themed(UiKit.AddImage(ring, "ui/card_border", new Color(1f, 0.8f, 0.3f, 1f), sliced: true), "Accent");
        ring.SetActive(false);
        focus.ring = ring.transform;
        return focus;
    }

    protected override void Update()
    {
        var top = UIController.Instance.Peek();
        if (top != topScreen)
        {
            // A new screen on top: its first button takes the focus if the keys were in use.
            topScreen = top;
            focused = null;
            autoFocusUntil = Time.unscaledTime + AutoFocusTime;
        }

        if (keyboardActive && focused is null && Time.unscaledTime <= autoFocusUntil && !InRound())
        {
            CollectOrder();
            focused = order.Count > 0 ? order[0] : null;
        }

        var mouse = Input.mousePosition;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            keyboardActive = false;
            focused = null;
        }

        if (world.eventSystem.keys.anyKeyDown)
        {
            if (!InRound())
            {
                HandleKeys();
            }
            else
            {
                focused = null;
            }
        }

        ShowRing();
    }

    private bool InRound()
    {
        for (var i = 0; i < playScreens.Count; i++)
        {
            if (playScreens[i].isInControl)
            {
                return true;
            }
        }

        return false;
    }

    private void HandleKeys()
    {
        var tab = Input.GetKeyDown(KeyCode.Tab);
        var left = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A);
        var right = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D);
        var up = Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W);
        var down = Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S);
        var press = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space);
        if (!(tab || left || right || up || down || press))
        {
            return;
        }

        keyboardActive = true;
        CollectOrder();
        if (order.Count == 0)
        {
            focused = null;
            return;
        }

        var at = focused is null ? -1 : order.IndexOf(focused);
        if (at < 0)
        {
            // The first key shows the focus; it does not yet move or press.
            focused = order[0];
            return;
        }

        if (press)
        {
            if (world.eventSystem.enabled)
            {
                focused!.Press();
            }

            return;
        }

        if (tab)
        {
            var back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            focused = order[(at + (back ? order.Count - 1 : 1)) % order.Count];
            return;
        }

        var dir = left ? new Vector2(-1, 0) : right ? new Vector2(1, 0) : up ? new Vector2(0, 1) : new Vector2(0, -1);
        focused = Nearest(focused!, dir) ?? focused;
    }

    /// <summary>The buttons a click would reach now, top row first, left to right within a row.</summary>
    public IReadOnlyList<Button> CollectOrder()
    {
        all.Clear();
        order.Clear();
        world.GetRootsInDrawOrder(roots);
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].activeInHierarchy)
            {
                roots[i].GetComponentsInChildren(all);
            }
        }

        // The keys belong to the screen on top of the stack alone, not to what is drawn beside it.
        var top = UIController.Instance.Peek();
        for (var i = 0; i < all.Count; i++)
        {
            if (IsReachable(all[i]) && IsOnScreen(all[i], top))
            {
                order.Add(all[i]);
            }
        }

        order.Sort(ByReadingOrder);
        return order;
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance)
        {
            return pb.Y.CompareTo(pa.Y);
        }

        return pa.X.CompareTo(pb.X);
    }

    /// <summary>The closest button whose centre lies in the direction, favouring ones straight ahead.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var p = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == from)
            {
                continue;
            }

            var d = Centre(order[i]) - p;
            var along = Vector2.Dot(d, dir);
            if (along <= 0.05f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                best = order[i];
                bestScore = score;
            }
        }

        return best;
    }

    private static bool IsOnScreen(Button button, string screen)
    {
        if (screen.Length == 0)
        {
            return true;
        }

        for (var t = button.transform; t is not null; t = t.parent)
        {
            if (string.Equals(t.gameObject.name, screen, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clickable, and on top at its centre: not hidden behind a dialog or outside a scrolled list.</summary>
    private bool IsReachable(Button button)
    {
        if (!button.IsAlive || !button.IsInteractable())
        {
            return false;
        }

        var hit = world.eventSystem.Raycast(Centre(button));
        return EventSystem.FindHandler<IPointerClickHandler>(hit) == button.gameObject;
    }

    private static Vector2 Centre(Button b)
    {
        return b.transform.GetWorldBounds().center;
    }

    private void ShowRing()
    {
        if (ring is null)
        {
            return;
        }

        var target = keyboardActive ? focusedButton : null;
        if (target is null)
        {
            if (ring.gameObject.activeSelf)
            {
                ring.gameObject.SetActive(false);
            }

            return;
        }

        // Around the button wherever it sits, above every screen.
        var bounds = target.transform.GetWorldBounds();
        var parent = ring.parent!;
        var min = parent.InverseTransformPoint(new Vector3(bounds.x, bounds.y, 0f));
        var max = parent.InverseTransformPoint(new Vector3(bounds.x + bounds.width, bounds.y + bounds.height, 0f));
        ring.anchorMin = ring.anchorMax = ring.pivot = new Vector2(0.5f, 0.5f);
        ring.sizeDelta = new Vector2(max.X - min.X + (2f * RingMargin), max.Y - min.Y + (2f * RingMargin));
        ring.localPosition = new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, 0f);
        if (!ring.gameObject.activeSelf)
        {
            ring.gameObject.SetActive(true);
        }

        if (ring.GetSiblingIndex() != parent.childCount - 1)
        {
            ring.SetAsLastSibling();
        }
    }
}
