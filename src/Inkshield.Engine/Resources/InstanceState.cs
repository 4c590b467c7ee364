using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>The objects and components one instantiation of a file has created so far, by slot.</summary>
internal sealed class InstanceState
{
    private InstanceState?[]? _nested;

    public InstanceState(int objectCount, int componentCount)
    {
        Objects = new GameObject[objectCount];
        Components = new Component[componentCount];
    }

    public GameObject[] Objects { get; }

    public Component[] Components { get; }

    /// <summary>
    /// The state of the template instantiated at object <paramref name="slot"/>: the file's settings
    /// on that instance reach its components through it.
    /// </summary>
    public InstanceState Nested(int slot) => _nested?[slot] ?? throw new InvalidOperationException($"Object {slot} of this instance is not a template instance.");

    public void Nest(int slot, InstanceState nested)
    {
        _nested ??= new InstanceState?[Objects.Length];
        _nested[slot] = nested;
    }
}
