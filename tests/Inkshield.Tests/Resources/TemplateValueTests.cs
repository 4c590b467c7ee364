/*
 * Checks that values written in a template file reach the members of ValueProbe with the right
 * type and content, and before Awake runs. The first test goes through the Kinds/Everything
 * fixture member by member; the second builds two instances of it and changes one to prove that
 * the other is untouched. The last covers a template that names itself. Each test has its own
 * world and store, and the world is disposed after it.
 */
using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Physics;
using Inkshield.Engine.Rendering;
using Inkshield.Engine.Resources;
using Inkshield.Tests.Support;

namespace Inkshield.Tests.Resources;

public sealed class TemplateValueTests : IDisposable
{
    private readonly TestWorld _world = new(ResourceFixtures.Layers);
    private readonly ResourceStore _store = ResourceFixtures.Store();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_kind_of_value_is_bound_as_written_before_awake()
    {
        GameObject probe = _store.LoadTemplate("Kinds/Everything").Instantiate(_world.Scene);
        GameObject target = probe.FindChild("Target")!;
        ValueProbe p = probe.GetComponent<ValueProbe>()!;

        Assert.Equal(("Probe", "Player", 1, true), (probe.Name, probe.Tag, probe.Layer, probe.ActiveSelf));
        Assert.Equal((new Vector2(1, 2), 30f, new Vector2(2, 3)), (probe.Transform.LocalPosition, probe.Transform.LocalRotation, probe.Transform.LocalScale));
        Assert.False(target.ActiveSelf);

        // 9007199254740993 is 2^53 + 1, which a double cannot hold and would round to ...992, so
        // the value must be read as an integer. In the same way 0.1 would miss if it had passed
        // through a float.
        Assert.Equal((7, 2, 9007199254740993L, 1.5f, 0.1, true), (p.count, p.whole, p.big, p.speed, p.precise, p.flag));
        // A leading # makes a reference only in members that take one; in a plain string it stays
        // as text.
        Assert.Equal("#not-a-reference", p.label);
        Assert.Equal(RigidbodyType2D.Kinematic, p.kind);
        Assert.Equal((new Vector2(1, -2), new Vector3(1, 2, 3)), (p.offset2, p.offset3));
        // Each channel is a byte divided by 255, so this is the colour #ff800040, with alpha last.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), p.tint);
        Assert.Equal(ResourceFixtures.Layers.GetMask("Water", "Hazard"), p.mask);
        Assert.Equal(new Color(1f, 0f, 0f), p.fade!.Evaluate(0f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), p.fade.Evaluate(0.5f));
        Assert.Equal(2.5f, p.Radius);

        // References land on the named object, and a component reference takes that object's
        // component, not the referring object's own Rigidbody2D.
        Assert.Same(target, p.other);
        Assert.Same(target.Transform, p.anchor);
        Assert.Same(target.GetComponent<Rigidbody2D>(), p.body);
        Assert.IsType<CircleCollider2D>(p.anyCollider);
        Assert.Same(target, p.anyCollider!.GameObject);
        Assert.Equal([target, probe], p.targets);
        // The member shares the store's kept template instead of holding a parse of its own.
        Assert.Same(_store.LoadTemplate("Prefabs/Cup"), p.spawn);

        Assert.Equal([new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0)], p.path);
        Assert.Equal(["a", "b"], p.names);
        Assert.Equal([RigidbodyType2D.Static, RigidbodyType2D.Kinematic], p.kinds);
        Assert.Equal([RigidbodyType2D.Dynamic, RigidbodyType2D.Static], p.kindList);

        CallTarget callee = target.GetComponent<CallTarget>()!;
        p.onFire!.Invoke();
        Assert.Single(p.calls).Invoke();
        // One call came through onFire and one through the calls list, and both reached the same
        // component.
        Assert.Equal(2, callee.fired);
        Assert.Same(callee, p.onFire.Target);

        Rigidbody2D ownBody = probe.GetComponent<Rigidbody2D>()!;
        Assert.Equal((RigidbodyType2D.Static, 0f, false), (ownBody.bodyType, ownBody.gravityScale, ownBody.Enabled));

        // Recorded during Awake, so it proves the order: a probe woken before binding would have
        // noted unset members.
        Assert.Equal("count=7 other=Target body=Target onFire=Fire", p.SeenInAwake);
    }

    [Fact]
    public void Instances_share_no_mutable_collection_and_reference_their_own_objects()
    {
        Template template = _store.LoadTemplate("Kinds/Everything");
        ValueProbe first = template.Instantiate(_world.Scene).GetComponent<ValueProbe>()!;
        ValueProbe second = template.Instantiate(_world.Scene).GetComponent<ValueProbe>()!;

        // Both instances exist before the first one is changed, so a collection shared through the
        // template would show up in the second.
        first.path[0] = new Vector2(9, 9);
        first.targets.Clear();
        first.names[0] = "changed";
        first.kinds[0] = RigidbodyType2D.Dynamic;
        first.kindList.Clear();

        Assert.Equal(new Vector2(0, 0), second.path[0]);
        Assert.Equal(2, second.targets.Count);
        Assert.Equal("a", second.names[0]);
        Assert.Equal((RigidbodyType2D.Static, 2), (second.kinds[0], second.kindList.Count));
        Assert.NotSame(first.other, second.other);
        // The file lists the target and then the probe itself, so index 1 must be this instance's
        // own root.
        Assert.Same(second.GameObject, second.targets[1]);
        Assert.Same(second.other!.GetComponent<CallTarget>(), second.onFire!.Target);
    }

    [Fact]
    public void A_template_member_may_name_its_own_template()
    {
        // A member only refers to a template and does not build it, so naming itself ends well,
        // whereas a nested child that leads back to its own file is refused as a cycle.
        Template spawner = _store.LoadTemplate("Prefabs/Spawner");
        ValueProbe probe = spawner.Instantiate(_world.Scene).GetComponent<ValueProbe>()!;

        Assert.Same(spawner, probe.spawn);
        // The instance's own spawn has built nothing so far; this call makes the second spawner.
        Assert.Equal("Spawner", probe.spawn!.Instantiate(_world.Scene).Name);
    }
}
