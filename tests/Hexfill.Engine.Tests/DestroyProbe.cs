namespace Hexfill.Engine.Tests;

/// <summary>Tells a test when it is destroyed.</summary>
internal sealed class DestroyProbe : MonoBehaviour
{
    public Action? onDestroy;

    protected internal override void OnDestroy() => onDestroy?.Invoke();
}
