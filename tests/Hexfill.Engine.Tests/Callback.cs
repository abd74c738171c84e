namespace Hexfill.Engine.Tests;

/// <summary>Runs a test's code in its update.</summary>
internal sealed class Callback : MonoBehaviour
{
    public Action? onUpdate;

    protected internal override void Update() => onUpdate?.Invoke();
}
