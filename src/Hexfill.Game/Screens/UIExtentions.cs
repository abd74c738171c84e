using System.Collections;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>Showing and hiding screens, keeping the screen stack in step.</summary>
public static class UIExtentions
{
    /// <summary>How long a closing animation is given before its screen is hidden.</summary>
    public const float CloseDelay = 0.3f;

    public static void Activate(this GameObject target, bool addToStack)
    {
        SetTakesInput(target, true);
        target.SetActive(true);
        target.transform.SetAsLastSibling();
        if (addToStack)
        {
            UIController.Instance.Push(target.name);
        }
    }

    /// <summary>A close button's press: the screen goes once the input gate lets the press through.</summary>
    public static void DeactivateThroughGate(this GameObject target)
    {
        if (ButtonGate.Pass())
        {
            target.Deactivate();
        }
    }

    public static void Deactivate(this GameObject target)
    {
        if (target.GetComponent<Animator>() is { controller: not null } animator)
        {
            // While it closes the screen is still drawn and still covers what lies below, but its buttons are dead.
            SetTakesInput(target, false);
            animator.Play("Close");
            var controller = UIController.Instance;
            controller.StartCoroutine(DisableWindow(target));
        }
        else
        {
            target.SetActive(false);
            UIController.Instance.Pop(target.name);
        }
    }

    /// <summary>Hides a screen this frame, with no closing animation: for one another screen covers at once.</summary>
    public static void DeactivateNow(this GameObject target)
    {
        target.SetActive(false);
        UIController.Instance.Pop(target.name);
    }

    public static IEnumerator DisableWindow(GameObject target)
    {
        yield return new WaitForSeconds(CloseDelay);
        target.SetActive(false);
        UIController.Instance.Pop(target.name);
    }

    private static void SetTakesInput(GameObject target, bool takesInput)
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.interactable = takesInput;
        }
    }

    public static void ClearAllChild(this GameObject obj) => ClearAllChild(obj.transform);

    public static void ClearAllChild(this RectTransform obj)
    {
        for (var i = obj.childCount - 1; i >= 0; i--)
        {
            Component.Destroy(obj.GetChild(i).gameObject);
        }
    }
}
