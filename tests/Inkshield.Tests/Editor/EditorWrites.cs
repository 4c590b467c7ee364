using Inkshield.Engine;
using Inkshield.Game.Editor;

namespace Inkshield.Tests.Editor;

/// <summary>The editor writes its saves and drafts on a worker: a test waits for them, a bounded while.</summary>
internal static class EditorWrites
{
    public static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);

    /// <summary>Waits until every save and draft asked for so far has been written (or refused).</summary>
    public static void Finish(Runtime runtime) =>
        Assert.True(EditorSaves.Of(runtime).Idle.Wait(Bound), "the editor's writes did not end");
}
