using Inkshield.Engine.Animation;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Presentation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_a_controller_it_reports_back_what_was_set_and_has_no_state()
    {
        Animator animator = _world.Create("Pup").AddComponent<Animator>();
        Assert.Null(animator.CurrentState);
        Assert.False(animator.HasParameter("win"));
        Assert.False(animator.GetTrigger("win"));
        Assert.Equal(0, animator.GetInteger("lives"));

        animator.SetBool("scared", true);
        animator.SetTrigger("win");
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("lives", 3);
        _world.Frames(3); // no states, so nothing consumes the trigger

        Assert.True(animator.HasParameter("scared") && animator.HasParameter("win"));
        Assert.True(animator.GetBool("scared"));
        Assert.True(animator.GetTrigger("win"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("lives"));
        Assert.Null(animator.CurrentState);

        animator.ResetTrigger("win");
        animator.SetBool("scared", false);
        Assert.False(animator.GetTrigger("win"));
        Assert.False(animator.GetBool("scared"));
        Assert.Equal(4, animator.ParameterCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            animator.SetFloat("speed", i);
            animator.SetTrigger("win");
            animator.SetInteger("lives", animator.GetInteger("lives") + 1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1003, animator.GetInteger("lives"));
    }
}
