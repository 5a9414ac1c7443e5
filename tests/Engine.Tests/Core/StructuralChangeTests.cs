using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

/// <summary>
/// Changes to the tree made by a component while a frame pass runs: which hooks run at once, which
/// members the running pass still visits, and where a member rejoins the passes.
/// </summary>
public sealed class StructuralChangeTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _log = [];
    private readonly Dictionary<string, Rec> _recs = [];
    private readonly GameObject _parent;
    private readonly GameObject _inactive;

    public StructuralChangeTests()
    {
        // No physics steps: the log holds the frame passes only.
        _t.Runtime.Clock.FixedDeltaTime = 0f;
        _parent = new GameObject("P");
        Add(_parent, "P");
        foreach (var id in new[] { "A", "B", "C" })
            Add(new GameObject(id, _parent.Transform), id);
        _inactive = new GameObject("Off");
        _inactive.SetActive(false);
    }

    public void Dispose() => _t.Dispose();

    private sealed class Rec : Component
    {
        // What the next component made is called and logs into: its hooks run inside AddComponent.
        [ThreadStatic]
        public static (string Id, List<string> Log) Next;

        public readonly string Id = Next.Id;
        public readonly List<string> Log = Next.Log;
        public Action? Once;
        public Action? OnEnableOnce;

        protected override void Awake() => Log.Add(Id + ".Awake");

        protected override void OnEnable()
        {
            Log.Add(Id + ".OnEnable");
            var once = OnEnableOnce;
            OnEnableOnce = null;
            once?.Invoke();
        }

        protected override void Start() => Log.Add(Id + ".Start");

        protected override void Update()
        {
            Log.Add(Id + ".U");
            var once = Once;
            Once = null;
            once?.Invoke();
        }

        protected override void LateUpdate() => Log.Add(Id + ".L");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private Rec Add(GameObject go, string id)
    {
        Rec.Next = (id, _log);
        var r = go.AddComponent<Rec>();
        _recs[id] = r;
        return r;
    }

    private void Change(string change)
    {
        var runtime = _t.Runtime;
        Rec R(string id) => _recs[id];
        switch (change)
        {
            case "add":
                Add(R("A").GameObject, "D");
                break;
            case "remove":
                runtime.DestroyImmediate(R("C"));
                break;
            case "disable":
                R("C").Enabled = false;
                break;
            case "enable":
                R("A").Enabled = true;
                break;
            case "reparent":
                R("A").Transform.SetParent(R("C").Transform);
                break;
            case "reparent into inactive":
                R("A").Transform.SetParent(_inactive.Transform);
                break;
            case "destroy self":
                runtime.Destroy(R("B").GameObject);
                break;
            case "destroy sibling":
                runtime.Destroy(R("C").GameObject);
                break;
            case "destroy parent":
                runtime.Destroy(_parent);
                break;
        }
    }

    [Theory]
    // A component added during the pass is awake and enabled at once, starts and updates from the next frame, after the others.
    [InlineData("add", "P.U A.U B.U D.Awake D.OnEnable C.U P.L A.L B.L C.L | D.Start P.U A.U B.U C.U D.U P.L A.L B.L C.L D.L")]
    // Removing, disabling and deactivating take effect at once: the pass skips the member from then on.
    [InlineData("remove", "P.U A.U B.U C.OnDisable C.OnDestroy P.L A.L B.L | P.U A.U B.U P.L A.L B.L")]
    [InlineData("disable", "P.U A.U B.U C.OnDisable P.L A.L B.L | P.U A.U B.U P.L A.L B.L")]
    [InlineData("reparent into inactive", "P.U A.U B.U A.OnDisable C.U P.L B.L C.L | P.U B.U C.U P.L B.L C.L")]
    // A member enabled again rejoins the passes at their end.
    [InlineData("enable", "P.U B.U A.OnEnable C.U P.L B.L C.L | A.Start P.U B.U C.U A.U P.L B.L C.L A.L")]
    // Moving within the active tree changes nothing in the passes.
    [InlineData("reparent", "P.U A.U B.U C.U P.L A.L B.L C.L | P.U A.U B.U C.U P.L A.L B.L C.L")]
    // Destroys wait for the end of the frame; an object goes children first, then its own components.
    [InlineData("destroy self", "P.U A.U B.U C.U P.L A.L B.L C.L B.OnDisable B.OnDestroy | P.U A.U C.U P.L A.L C.L")]
    [InlineData("destroy sibling", "P.U A.U B.U C.U P.L A.L B.L C.L C.OnDisable C.OnDestroy | P.U A.U B.U P.L A.L B.L")]
    [InlineData("destroy parent", "P.U A.U B.U C.U P.L A.L B.L C.L A.OnDisable A.OnDestroy B.OnDisable B.OnDestroy C.OnDisable C.OnDestroy P.OnDisable P.OnDestroy |")]
    public void ChangeDuringUpdate_GivesTheDocumentedCallOrder(string change, string expected)
    {
        if (change == "enable")
            _recs["A"].Enabled = false;
        _t.Step();
        _log.Clear();

        _recs["B"].Once = () => Change(change);
        _t.Step();
        _log.Add("|");
        _t.Step();

        Assert.Equal(expected, string.Join(" ", _log));
    }

    [Theory]
    // A component added by a hook is enabled at once and not again by the pass.
    [InlineData("add", "P.OnEnable A.OnEnable D.Awake D.OnEnable A2.OnEnable B.OnEnable C.OnEnable")]
    // A component or child taken away by a hook: the pass still walks the tree as it was when it began.
    [InlineData("remove", "P.OnEnable A.OnEnable A2.OnDestroy B.OnEnable C.OnEnable")]
    [InlineData("reparent out", "P.OnEnable A.OnEnable A2.OnEnable B.OnEnable C.OnEnable")]
    [InlineData("destroy sibling now", "P.OnEnable A.OnEnable C.OnDestroy A2.OnEnable B.OnEnable")]
    public void ChangeDuringActivation_LeavesThePassWalkingTheTreeAsItBegan(string change, string expected)
    {
        Add(_recs["A"].GameObject, "A2");
        _parent.SetActive(false);
        _recs["A"].OnEnableOnce = change switch
        {
            "add" => () => Change("add"),
            "remove" => () => _t.Runtime.DestroyImmediate(_recs["A2"]),
            "reparent out" => () => _recs["C"].Transform.SetParent(new GameObject("Other").Transform),
            _ => () => _t.Runtime.DestroyImmediate(_recs["C"].GameObject),
        };
        _log.Clear();

        _parent.SetActive(true);

        Assert.Equal(expected, string.Join(" ", _log));
        // Once the pass is over the lists change in place again, and a second round walks them as they are now.
        _parent.SetActive(false);
        _parent.SetActive(true);
        Assert.All(_parent.GetComponentsInChildren<Rec>(), r => Assert.True(r.IsActiveAndEnabled));
    }

    [Fact]
    public void ActiveInHierarchy_FollowsEveryAncestor_ThroughReparentsToggleAndDestroy()
    {
        var leaf = new GameObject("Leaf", _recs["A"].Transform);
        var rec = Add(leaf, "Leaf");
        var other = new GameObject("Other");

        void Check(bool expected, string step)
        {
            // The cached flag against the walk to the root it stands for, for every object involved.
            foreach (var go in new[] { _parent, _recs["A"].GameObject, leaf, other, _inactive })
                Assert.True(Walk(go) == go.ActiveInHierarchy, $"{go.Name} after {step}");
            Assert.True(expected == leaf.ActiveInHierarchy, step);
            Assert.Equal(expected, rec.IsActiveAndEnabled);
        }

        static bool Walk(GameObject go)
        {
            for (var t = go.Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
                    return false;
            return true;
        }

        Check(true, "creation");
        _parent.SetActive(false);
        Check(false, "grandparent off");
        leaf.SetActive(false);
        _parent.SetActive(true);
        Check(false, "own flag off under an active grandparent");
        leaf.SetActive(true);
        Check(true, "own flag on");
        leaf.Transform.SetParent(_inactive.Transform);
        Check(false, "moved under an inactive object");
        _inactive.SetActive(true);
        Check(true, "that object switched on");
        _inactive.SetActive(false);
        leaf.Transform.SetParent(other.Transform, worldPositionStays: false);
        Check(true, "moved under an active root");
        other.Transform.SetParent(_recs["B"].Transform);
        _parent.SetActive(false);
        Check(false, "its new root moved under a parent that went off");
        _parent.SetActive(true);
        Check(true, "that parent back on");
        _t.Runtime.DestroyImmediate(_parent);
        Check(false, "the whole tree destroyed");

        // One hook for each flip of the leaf's activity, none for the changes that left it as it was.
        Assert.Equal(
            "Leaf.Awake Leaf.OnEnable Leaf.OnDisable Leaf.OnEnable Leaf.OnDisable Leaf.OnEnable Leaf.OnDisable Leaf.OnEnable Leaf.OnDisable Leaf.OnEnable Leaf.OnDisable Leaf.OnDestroy",
            string.Join(" ", _log.Where(l => l.StartsWith("Leaf.", StringComparison.Ordinal))));
    }
}
