/*
 * Checks the plain and the component singleton base through three small probe classes that record
 * their own construction, initialisation or Awake. The counters, the journal and the held
 * instances are static and outlive a test, so the class constructor clears Solo's and the first
 * test clears Counted's before measuring. The component tests also use the engine started by the
 * base class, because Solo lives on a game object.
 */
using Tovalo.Engine;
using Tovalo.Game.Sdk;

namespace Tovalo.Game.Tests.Sdk;

public sealed class Counted : Singleton<Counted>
{
    public static int Constructed, Inited;

    /// <summary>
    /// Private because the base refuses a class that has only a public constructor, as PublicCtor
    /// shows.
    /// </summary>
    Counted() => Constructed++;

    public override void OnSingletonInit() => Inited++;
}

public sealed class PublicCtor : Singleton<PublicCtor>
{
    public PublicCtor() { }
}

public sealed class Solo : SingletonMono<Solo>
{
    public static readonly List<string> Journal = new();

    protected override void Awake() => Journal.Add("awake");

    public override void OnSingletonInit() => Journal.Add("init");
}

public class SingletonTests : SdkTestBase
{
    public SingletonTests()
    {
        Solo.Journal.Clear();
        // Without this, Solo.Instance could hand back a component left by an earlier test.
        SingletonMono<Solo>.mInstance = null;
    }

    [Fact]
    public void A_plain_singleton_is_built_once_until_Dispose_and_then_afresh()
    {
        // Reading Instance builds one if none is held, and Dispose then drops it, so the counters
        // start from zero with nothing alive.
        Counted.Instance.Dispose();
        Counted.Constructed = Counted.Inited = 0;

        var a = Counted.Instance;
        Assert.Same(a, Counted.Instance);
        Assert.Equal((1, 1), (Counted.Constructed, Counted.Inited));

        a.Dispose();
        Assert.NotSame(a, Counted.Instance);
        Assert.Equal((2, 2), (Counted.Constructed, Counted.Inited));
    }

    [Fact]
    public void A_class_with_only_a_public_constructor_fails_every_access_and_the_lock_is_released()
    {
        var e = Assert.Throws<InvalidOperationException>(() => PublicCtor.Instance);
        Assert.Equal("Non-public ctor() not found! in " + typeof(PublicCtor).FullName, e.Message);

        // a lock left held would block another thread here
        Exception? onOther = null;
        // The second access needs its own thread: a .NET lock lets its owner enter again, so this
        // thread would not notice one left held.
        var other = new Thread(() => onOther = Record.Exception(() => PublicCtor.Instance));
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(onOther);
    }

    [Fact]
    public void A_component_singleton_gets_its_own_object_that_survives_scene_loads()
    {
        var s = Solo.Instance;
        Assert.Equal("[Singleton]Solo", s.gameObject.Name);
        Assert.Equal(["awake", "init"], Solo.Journal);

        Host.LoadScene("Next");
        Assert.True(EngineObject.Alive(s));
        Assert.Same(s, Solo.Instance);
        Assert.Equal(["awake", "init"], Solo.Journal);
    }

    [Fact]
    public void A_component_already_in_the_scene_is_taken_as_it_is()
    {
        var placed = new GameObject("placed").AddComponent<Solo>();
        Assert.Same(placed, Solo.Instance);
        // There is no "init" entry: a component found in the scene skips OnSingletonInit and is
        // not made to survive a scene load.
        Assert.Equal(["awake"], Solo.Journal);
        Assert.False(placed.gameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_at_the_next_access()
    {
        var first = Solo.Instance;
        EngineObject.Destroy(first.gameObject);
        // Destroying the object clears the static field at once, with no frame in between.
        Assert.Null(SingletonMono<Solo>.mInstance);

        var second = Solo.Instance;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.Alive(second));
    }
}
