namespace Duskwater.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the game is paused.</summary>
    Normal,

    /// <summary>Real time: keeps playing at time scale 0 (windows, pause menus).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays a <see cref="AnimatorController"/> on the bones below its object. Each frame, after the
/// per-frame hooks and routines and before the late per-frame hooks, it advances every layer's state
/// machine, poses the bones, runs the inverse-kinematics passes and then raises the animation events
/// that were passed. Every bone of the controller's clips (and, with an IK pass, every humanoid bone) is
/// posed from its rest pose (taken when the animator first binds) each update, so a bone that no playing
/// clip moves returns to rest and inverse kinematics never piles up; late per-frame hooks may still move
/// bones after it.
/// A disabled animator leaves the bones where they are; enabling it again starts from the default
/// states unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed partial class Animator : Component
{
    // Parameter values by their place in the controller's list; a place past the end or not marked
    // set was never given a value (the controller gained the parameter later).
    private float[] _values = [];
    private bool[] _valueSet = [];
    private readonly Dictionary<HumanBodyBones, Transform?> _humanBones = [];
    private AnimatorController? _controller;
    private HumanRig? _rig;
    private LayerRuntime[] _layers = [];
    // Slot in the runtime's animator list, kept by that list.
    internal int AnimatorSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            // Put the old clips' bones back to rest before the new set binds its own.
            RestoreRestPose();
            _controller = value;
            _bound = false;
            _curveBones.Clear();
            ResetState();
        }
    }

    /// <summary>Names of the humanoid bones; null: bones named after <see cref="HumanBodyBones"/>.</summary>
    public HumanRig? Rig
    {
        get => _rig;
        set
        {
            _rig = value;
            _humanBones.Clear();
        }
    }

    /// <summary>Multiplies the speed of every state; 0 freezes the animation, negative plays it backwards.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When set, disabling and enabling the animator continues where it was instead of starting over.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => _layers.Length;

    public bool HasController => _controller is not null && _layers.Length > 0;

    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) > 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetValue(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => SetValue(name, 0f, AnimatorParameterType.Trigger);

    public bool IsParameterSet(string name)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        return i >= 0 && i < _valueSet.Length && _valueSet[i];
    }

    /// <summary>
    /// Switches a layer to a state at once (no blending). <paramref name="layer"/> -1 picks the first layer
    /// with that state. With the default <paramref name="normalizedTime"/> a state that is already current
    /// goes on where it is and any other starts from its beginning; otherwise it starts at that time.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!TryFindState(stateName, layer, out var index, out var state))
            return;
        var l = _layers[index];
        if (float.IsNegativeInfinity(normalizedTime) && l.Next is null && l.Current?.State == state)
            return;
        var start = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        var (current, next) = (l.Current, l.Next);
        l.Current = l.Take(state, start * state.ClipLength);
        l.Next = null;
        l.Drop(current);
        l.Drop(next);
    }

    /// <summary>Blends a layer into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFindState(stateName, layer, out var index, out var state))
            return;
        StartTransition(_layers[index], state, Math.Max(0f, seconds), normalizedTime);
    }

    /// <summary>
    /// Starts over: bones back to their rest pose, parameters to their defaults, every layer in its
    /// default state at its beginning, no goals. Bones are looked up again, so a rig rebuilt since works.
    /// </summary>
    public void Rebind()
    {
        RestoreRestPose();
        _bound = false;
        _humanBones.Clear();
        ResetState();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l?.Current is { } p ? Info(p) : default;
    }

    /// <summary>The state being blended into, or nothing outside a transition.</summary>
    public AnimatorStateInfo? GetNextAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l?.Next is { } p ? Info(p) : null;
    }

    public bool IsInTransition(int layer) => LayerAt(layer)?.Next is not null;

    public bool HasState(int layer, string stateName) => LayerAt(layer)?.Definition.FindState(stateName) is not null;

    public int GetLayerIndex(string layerName) => Array.FindIndex(_layers, l => l.Definition.Name == layerName);

    public float GetLayerWeight(int layer) => LayerAt(layer)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight (0..1); the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (LayerAt(layer) is { } l)
            l.Weight = Mathf.Clamp01(weight);
    }

    /// <summary>A bone by name below this object (or by an "a/b" path), or null.</summary>
    public Transform? FindBone(string name)
    {
        if (name.Contains('/'))
            return Transform.Find(name);
        return FindDescendant(Transform, name);
    }

    /// <summary>The bone playing a humanoid part, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        if (_humanBones.TryGetValue(bone, out var t) && (t is null || !t.GameObject.IsDestroyed))
            return t;
        t = FindBone((_rig ?? _defaultRig).BoneName(bone));
        _humanBones[bone] = t;
        return t;
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>) and poses the bones now.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (_controller is null || _layers.Length == 0)
            return;
        EnsureBound();
        var dt = deltaSeconds * Speed;
        // Reused between frames; taken out while in use, as a receiver may evaluate this animator again.
        var events = _firedEvents ?? [];
        _firedEvents = null;
        try
        {
            foreach (var layer in _layers)
                AdvanceLayer(layer, dt, events);
            ApplyPose();
            RunIkPasses();
            FireEvents(events);
        }
        finally
        {
            events.Clear();
            _firedEvents = events;
        }
    }

    protected override void OnEnable()
    {
        if (!KeepStateOnDisable)
            ResetState();
        Runtime.Animation.Add(this);
    }

    protected override void OnDisable() => Runtime.Animation.Remove(this);

    internal void Tick(GameClock clock) =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);

    private static readonly HumanRig _defaultRig = new();

    private static Transform? FindDescendant(Transform parent, string name)
    {
        // By index: a pooled unit's animator looks its bones up again each time it comes back.
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.Name == name)
                return children[i];
        for (var i = 0; i < children.Count; i++)
            if (FindDescendant(children[i], name) is { } found)
                return found;
        return null;
    }

    private void ResetState()
    {
        ClearIkGoals();
        _posed = false;
        if (_controller is null)
        {
            _values = [];
            _valueSet = [];
            _layers = [];
            return;
        }
        var parameters = _controller.Parameters;
        // Kept when the size fits: a pooled unit starts over each time it comes back.
        if (_values.Length != parameters.Count)
        {
            _values = new float[parameters.Count];
            _valueSet = new bool[parameters.Count];
        }
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _values[i] = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultValue,
                AnimatorParameterType.Int => MathF.Truncate(p.DefaultValue),
                _ => p.DefaultValue > 0f ? 1f : 0f,
            };
            _valueSet[i] = true;
        }
        var definitions = _controller.Layers;
        if (!SameLayers(definitions))
            _layers = definitions.Select(l => new LayerRuntime(l)).ToArray();
        // Reset in place, so a pooled unit coming back builds nothing.
        foreach (var l in _layers)
            l.Reset();
    }

    private bool SameLayers(IReadOnlyList<AnimatorControllerLayer> definitions)
    {
        if (_layers.Length != definitions.Count)
            return false;
        for (var i = 0; i < _layers.Length; i++)
            if (!ReferenceEquals(_layers[i].Definition, definitions[i]))
                return false;
        return true;
    }

    private void SetValue(string name, float value, AnimatorParameterType type)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0)
        {
            Log.Error($"Animator on '{GameObject.Name}': parameter '{name}' does not exist in controller '{_controller?.Name ?? "(none)"}'.");
            return;
        }
        var p = _controller!.Parameters[i];
        if (!SameKind(p.Type, type))
        {
            Log.Error($"Animator on '{GameObject.Name}': parameter '{name}' is a {p.Type}, not a {type}.");
            return;
        }
        StoreValue(i, value);
    }

    private void StoreValue(int index, float value)
    {
        if (index >= _values.Length)
        {
            var n = _controller!.Parameters.Count;
            Array.Resize(ref _values, n);
            Array.Resize(ref _valueSet, n);
        }
        _values[index] = value;
        _valueSet[index] = true;
    }

    private float GetValue(string name, AnimatorParameterType type)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0 || !SameKind(_controller!.Parameters[i].Type, type))
            return 0f;
        return ValueAt(i);
    }

    // A parameter never given a value reads 0.
    private float ValueAt(int index) => index >= 0 && index < _values.Length ? _values[index] : 0f;

    // Bools and triggers read and write alike; a trigger is a bool that transitions turn off.
    private static bool SameKind(AnimatorParameterType a, AnimatorParameterType b) =>
        a == b || (a is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && b is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);

    private bool TryFindState(string stateName, int layer, out int index, out AnimatorState state)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            if (_layers[i].Definition.FindState(stateName) is { } s)
            {
                index = i;
                state = s;
                return true;
            }
        }
        index = -1;
        state = null!;
        Log.Error($"Animator on '{GameObject.Name}': state '{stateName}' not found{(layer >= 0 ? $" in layer {layer}" : "")} of controller '{_controller?.Name ?? "(none)"}'.");
        return false;
    }

    private LayerRuntime? LayerAt(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer] : null;

    private AnimatorStateInfo Info(PlayingState p)
    {
        var speed = StateSpeed(p.State);
        var len = p.State.ClipLength;
        var length = MathF.Abs(speed) < Mathf.Epsilon ? float.PositiveInfinity : len / MathF.Abs(speed);
        return new AnimatorStateInfo(p.State.Name, p.State.Tag, p.Time / len, length, speed, p.State.Loop);
    }

    private float StateSpeed(AnimatorState state)
    {
        var speed = state.Speed;
        if (state.SpeedParameter is { } param)
            speed *= ValueAt(_controller?.ParameterIndex(param) ?? -1);
        return speed;
    }

    private sealed class LayerRuntime(AnimatorControllerLayer definition)
    {
        // States this layer let go of, kept for its next ones: a unit changes state many times a second.
        private PlayingState? _spare;
        private PlayingState? _spare2;

        public AnimatorControllerLayer Definition { get; } = definition;
        public float Weight { get; set; } = definition.DefaultWeight;
        public PlayingState? Current { get; set; }
        public PlayingState? Next { get; set; }
        public float TransitionElapsed { get; set; }
        public float TransitionDuration { get; set; }

        /// <summary>What this layer sampled in the last pose.</summary>
        public PoseInputs Posed;

        /// <summary>A state entering at <paramref name="time"/>, from the ones let go of when there is one.</summary>
        public PlayingState Take(AnimatorState state, float time)
        {
            var p = _spare ?? _spare2;
            if (p is null)
                return new PlayingState(state, time);
            if (p == _spare)
                _spare = null;
            else
                _spare2 = null;
            return p.Renew(state, time);
        }

        /// <summary>Back in the default state at its beginning, at the default weight, with no transition.</summary>
        public void Reset()
        {
            var current = Current;
            var next = Next;
            Current = Next = null;
            Drop(current);
            Drop(next);
            Weight = Definition.DefaultWeight;
            TransitionElapsed = 0f;
            TransitionDuration = 0f;
            Posed = default;
            if (Definition.DefaultState is { } s)
                Current = Take(s, 0f);
        }

        /// <summary>Keeps a state that is neither current nor next any more.</summary>
        public void Drop(PlayingState? p)
        {
            if (p is null || p == Current || p == Next || p == _spare || p == _spare2)
                return;
            if (_spare is null)
                _spare = p;
            else
                _spare2 ??= p;
        }
    }

    /// <summary>A state and its playhead in clip seconds (counting on through loops).</summary>
    private sealed class PlayingState(AnimatorState state, float time)
    {
        public AnimatorState State { get; private set; } = state;
        public float Time { get; set; } = time;

        /// <summary>Set until the first advance, so events and exit times at the start time count.</summary>
        public bool JustEntered { get; set; } = true;

        // The bone of each curve of the clip, as last worked out for it (see CurveBones).
        public int[]? MappedBones;
        public AnimationClip? MappedClip;
        public int MappedVersion;
        public int MappedBinding;

        public PlayingState Renew(AnimatorState state, float time)
        {
            State = state;
            Time = time;
            JustEntered = true;
            return this;
        }
    }
}
