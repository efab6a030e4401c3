/*
 * Gives content tests component types to name in a document and a resource type to load.
 * KindsFixture carries fields of many value kinds, and references that lead to RouteFixture,
 * directly or through IFixtureMarker, and to FixtureAsset, which the generator in ContentFolder
 * makes from a path. The remaining types are special cases: a check over bound data, a component
 * that cannot be constructed, one whose constructor throws, and two that share a simple name in
 * different namespaces.
 */
using System.Numerics;

namespace Corvane.Engine.Tests.Content
{
    /// <summary>A component with a field of every kind a document can set.</summary>
    public sealed class KindsFixture : Behaviour
    {
        public enum attemptMode { walk, run }

        public int count = 7;
        [NonSerialized] public int hiddenCount = 3;
        public float speed = 1.5f;
        public double precise;
        public byte small;
        public long big;
        public bool flag;
        public string label = "default";
        public attemptMode banditMode = attemptMode.walk;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion turn = Quaternion.Identity;
        public Quaternion quat = Quaternion.Identity;
        public Quaternion spelled = Quaternion.Identity;
        public Color tint = Color.White;
        public Color hex = Color.White;
        public float[] weights = Array.Empty<float>();
        public List<string> names = new();
        public List<attemptMode> modes = new();
        /// <summary>
        /// Starts with a value, as the string below does, so that a null set by a document shows as
        /// a change.
        /// </summary>
        public int? maybe = 4;
        public string? nothing = "something";
        public SceneObject? target;
        public Transform? point;
        public RouteFixture? route;
        public Transform[] points = Array.Empty<Transform>();
        public List<RouteFixture> routes = new();
        public IFixtureMarker? marker;
        public FixtureAsset? asset;
        public FixtureAsset[] assets = Array.Empty<FixtureAsset>();
        public SceneObject? prefab;
        public Dictionary<string, int>? table;
        public static int shared;
        public readonly int fixedValue = 1;
        public event Action? OnSomething;

        [SceneField] private int _hidden = 3;
        private int _locked = 5;

        public bool routeSetAtCreate;
        /// <summary>
        /// Stays -1 until OnCreate runs, which tells "hook not run" from a real thread id.
        /// </summary>
        public int createThread = -1;
        /// <summary>
        /// The initializer runs during construction, so comparing this with createThread shows
        /// whether both happened on one thread.
        /// </summary>
        public int constructThread = Environment.CurrentManagedThreadId;

        public int Hidden => _hidden;
        public int Locked => _locked;

        protected override void OnCreate()
        {
            // Records the reference as the creation hook sees it: true only if route was bound to
            // a live component before OnCreate ran.
            routeSetAtCreate = EngineObject.IsAlive(route);
            createThread = Environment.CurrentManagedThreadId;
            OnSomething?.Invoke();
        }
    }

    /// <summary>A referenced component (also reached through an interface).</summary>
    public sealed class RouteFixture : Component, IFixtureMarker
    {
        public bool loop;
        public int created;

        protected override void OnCreate() => created++;
    }

    public interface IFixtureMarker
    {
    }

    /// <summary>A resource type served by a generator registered in the test store.</summary>
    public sealed class FixtureAsset(string path)
    {
        public string Path { get; } = path;
    }

    /// <summary>Checks its own data after binding, as an animator checks its events.</summary>
    public sealed class CheckedFixture : Component, IContentCheck
    {
        public int min;
        public int max = 10;

        public void CheckContent(ContentReport report)
        {
            // Equal bounds pass. With the default max of 10, setting min alone to 11 reports an
            // error, and it is reported against "max".
            if (max < min) report.Error(this, "max", "max must not be below min");
        }
    }

    public abstract class AbstractFixture : Component
    {
    }

    public sealed class ThrowingFixture : Component
    {
        public ThrowingFixture() => throw new InvalidOperationException("no way");
    }
}

namespace Corvane.Engine.Tests.Content.A
{
    public sealed class TwinFixture : Component
    {
    }
}

namespace Corvane.Engine.Tests.Content.B
{
    public sealed class TwinFixture : Component
    {
    }
}
