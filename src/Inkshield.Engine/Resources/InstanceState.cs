using Inkshield.Engine.Core;

namespace Inkshield.Engine.Resources;

/// <summary>The objects and components one instantiation of a file has created so far, by slot.</summary>
internal sealed class InstanceState
{
    public InstanceState(int objectCount, int componentCount)
    {
        Objects = new GameObject[objectCount];
        Components = new Component[componentCount];
    }

    public GameObject[] Objects { get; }

    public Component[] Components { get; }
}
