/*
 * Turns each pointer callback into text such as "Cell.down", so a test can compare the order of
 * events as plain strings.
 */
namespace Hexfill.Engine.Tests;

/// <summary>Writes the pointer events it receives, prefixed with its object's name, to a shared list.</summary>
internal sealed class PointerProbe : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes to see their events
    /// in one sequence.
    /// </summary>
    public List<string> events = [];

    private void Add(string what) => events.Add($"{gameObject.name}.{what}");

    public void OnPointerDown(PointerEventData eventData) => Add("down");

    public void OnPointerUp(PointerEventData eventData) => Add("up");

    public void OnPointerClick(PointerEventData eventData) => Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Add("begin");

    public void OnDrag(PointerEventData eventData) => Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Add("end");
}
