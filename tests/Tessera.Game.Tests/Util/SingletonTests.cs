/*
 * Checks how two kinds of singleton create, keep and replace their instance. The component kind is
 * driven through small probe types and three game managers on a stepped TestHost, the plain kind
 * through a constructor that counts its runs. Singletons are reset in the constructor, which xUnit
 * runs afresh for each test, because static state would otherwise carry over.
 */
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    /// <summary>
    /// The namespace is part of the object name asserted below, so moving this type breaks that
    /// test.
    /// </summary>
    public sealed class ProbeManager : Singleton<ProbeManager>;
}

namespace Tessera.Game.Tests.Util
{
    public sealed class BareProbe : Singleton<BareProbe>;

    public sealed class CountingPlain : SingletonClass<CountingPlain>
    {
        public static int Constructed;
        public CountingPlain()
        {
            Interlocked.Increment(ref Constructed);
            // Holds the constructor open long enough for parallel callers to overlap with the
            // first one.
            Thread.Sleep(20);
        }
    }

    public sealed class SingletonTests : IDisposable
    {
        private readonly TestHost _host = new();

        public SingletonTests() => Singletons.ResetGameState();
        public void Dispose() => _host.Dispose();

        [Fact]
        public void Instance_creates_a_persistent_object_named_by_full_type_name()
        {
            var m = Fenlo.Scripts.Managers.ProbeManager.Instance;
            Assert.Equal("Fenlo.Scripts.Managers.ProbeManager", m.GameObject.Name);
            Assert.True(m.GameObject.Persistent);
            Assert.Same(m, Fenlo.Scripts.Managers.ProbeManager.Instance);
        }

        [Fact]
        public void A_second_copy_destroys_its_own_object_and_the_first_stays()
        {
            var first = BareProbe.Instance;
            var extra = new GameObject("placed in a scene");
            extra.AddComponent<BareProbe>();
            // The frame lets the destruction take effect. The local still holds a reference, so
            // the null check below rests on the engine's own equality operator.
            _host.Step();
            Assert.True(extra == null);
            Assert.Same(first, BareProbe.Instance);
        }

        [Fact]
        public void Managers_that_replace_the_creation_step_are_found_only_when_Instance_made_them()
        {
            var placed = new GameObject("placed in a scene");
            var sdk = placed.AddComponent<SDKManager>();
            var apps = placed.AddComponent<MonetizationAppsFlyerManager>();
            var config = placed.AddComponent<ConfigManager>();
            // The placed components exist before Instance is first read, so a lookup in the scene
            // would have returned them.
            Assert.NotSame(sdk, SDKManager.Instance);
            Assert.NotSame(apps, MonetizationAppsFlyerManager.Instance);
            Assert.NotSame(config, ConfigManager.Instance);
            // Nor does a copy destroy itself: it simply is not the registered one.
            Assert.False(placed.IsDestroying);
        }

        [Fact]
        public void After_destruction_the_next_access_creates_a_fresh_one()
        {
            var first = BareProbe.Instance;
            EngineObject.Destroy(first.GameObject);
            _host.Step();
            var second = BareProbe.Instance;
            Assert.NotSame(first, second);
            Assert.Equal(first.GameObject.Name, second.GameObject.Name);
        }

        [Fact]
        public void Plain_singleton_is_made_once_under_concurrent_first_access()
        {
            // The counter is static, so it is cleared before counting.
            CountingPlain.Constructed = 0;
            var seen = new CountingPlain[8];
            Parallel.For(0, seen.Length, i => seen[i] = CountingPlain.Instance);
            Assert.Equal(1, CountingPlain.Constructed);
            Assert.All(seen, s => Assert.Same(seen[0], s));
        }
    }
}
