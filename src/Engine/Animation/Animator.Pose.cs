using System.Numerics;

namespace Duskwater.Engine;

public sealed partial class Animator
{
    // The bound bones and their rest poses side by side in arrays, walked in order each update.
    private Transform[] _boneTransforms = [];
    // Scratch list of the bones found while binding.
    private readonly List<Transform> _bindingBones = [];
    private readonly HashSet<AnimationClip> _bindingClips = new(ReferenceEqualityComparer.Instance);
    private static readonly HumanBodyBones[] _allHumanBones = Enum.GetValues<HumanBodyBones>();
    private Vector3[] _restPos = [], _restScale = [];
    private Quaternion[] _restRot = [];
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissingBones = new(StringComparer.Ordinal);
    // Per clip, the bone each curve moves (-1: none), so a frame's sampling looks up no names. An entry
    // from an earlier binding is filled again in place: a pooled unit binds anew each time it comes back.
    private readonly Dictionary<AnimationClip, (int[] Bones, int Version, int Binding)> _curveBones = new(ReferenceEqualityComparer.Instance);
    private bool _bound;
    // Counts bindings, so a state's remembered curve map from an earlier binding is not used.
    private int _bindings;
    // Set while _pos, _rot and _scale hold the pose the layers' last inputs give; see ApplyPose.
    private bool _posed;
    private Vector3[] _pos = [], _scale = [], _aPos = [], _aScale = [], _bPos = [], _bScale = [];
    private Quaternion[] _rot = [], _aRot = [], _bRot = [];

    private int BoneCount => _boneTransforms.Length;

    /// <summary>Binds the bones the clip's curves move that are not bound yet.</summary>
    private void BindCurves(AnimationClip clip, List<Transform> bones)
    {
        var curves = clip.Curves;
        for (var c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            if (_boneIndex.ContainsKey(curve.Bone))
                continue;
            var t = FindBone(curve.Bone);
            if (t is null)
            {
                if (_reportedMissingBones.Add(curve.Bone))
                    Log.Error($"Animator on '{GameObject.Name}': bone '{curve.Bone}' of clip '{clip.Name}' is not below the object; its curves are skipped.");
                continue;
            }
            var existing = bones.IndexOf(t);
            if (existing >= 0)
            {
                _boneIndex[curve.Bone] = existing;
                continue;
            }
            _boneIndex[curve.Bone] = bones.Count;
            bones.Add(t);
        }
    }

    /// <summary>Finds every bone the controller's clips move (and, with an IK pass, the humanoid bones) and remembers its rest pose.</summary>
    private void EnsureBound()
    {
        if (_bound)
            return;
        _bound = true;
        _bindings++;
        _posed = false;
        _boneIndex.Clear();
        var bones = _bindingBones;
        bones.Clear();
        if (_controller is not null)
        {
            // Walked by index with a kept set: a pooled unit binds again each time it comes back.
            var layers = _controller.Layers;
            var ik = false;
            _bindingClips.Clear();
            for (var l = 0; l < layers.Count; l++)
            {
                ik |= layers[l].IkPass;
                var states = layers[l].States;
                for (var s = 0; s < states.Count; s++)
                    if (states[s].Clip is { } clip && _bindingClips.Add(clip))
                        BindCurves(clip, bones);
            }
            _bindingClips.Clear();
            // Inverse kinematics works from the animated pose each update, so the bones it turns are
            // posed every update too (from rest where no clip moves them); otherwise its turns would pile up.
            if (ik)
            {
                foreach (var human in _allHumanBones)
                {
                    if (GetBoneTransform(human) is { } t && !bones.Contains(t))
                        bones.Add(t);
                }
            }
        }
        var n = bones.Count;
        Fit(ref _boneTransforms, n);
        bones.CopyTo(_boneTransforms);
        Fit(ref _restPos, n);
        Fit(ref _restRot, n);
        Fit(ref _restScale, n);
        for (var i = 0; i < n; i++)
        {
            _restPos[i] = bones[i].LocalPosition;
            _restRot[i] = bones[i].LocalRotation;
            _restScale[i] = bones[i].LocalScale;
        }
        Fit(ref _pos, n);
        Fit(ref _scale, n);
        Fit(ref _rot, n);
        Fit(ref _aPos, n);
        Fit(ref _aScale, n);
        Fit(ref _aRot, n);
        Fit(ref _bPos, n);
        Fit(ref _bScale, n);
        Fit(ref _bRot, n);
        bones.Clear();
    }

    // A pooled unit binds again each time it comes back, to the same bones: its arrays are reused, cleared
    // as new ones would be.
    private static void Fit<T>(ref T[] array, int length)
    {
        if (array.Length == length)
            Array.Clear(array);
        else
            array = new T[length];
    }

    private void RestoreRestPose()
    {
        _posed = false;
        if (!_bound)
            return;
        for (var i = 0; i < _boneTransforms.Length; i++)
        {
            var t = _boneTransforms[i];
            if (t.GameObject.IsDestroyed)
                continue;
            t.LocalPosition = _restPos[i];
            t.LocalRotation = _restRot[i];
            t.LocalScale = _restScale[i];
        }
    }

    /// <summary>
    /// Rest pose, then each layer over it by its weight, blending the states of a transition. When every
    /// layer samples the same clips at the same times with the same weights as last update (a held last
    /// frame, a frozen animator) the pose is the one already worked out, and only the bones that were
    /// moved since are put back.
    /// </summary>
    private void ApplyPose()
    {
        var n = BoneCount;
        if (n == 0)
            return;
        if (!NoteLayerInputs())
            ComputePose(n);
        var bones = _boneTransforms;
        for (var i = 0; i < n; i++)
        {
            var t = bones[i];
            // Only what changed: a bone the playing clips leave alone keeps its version, so what
            // hangs below it (hit boxes, renderers) is not synced again for nothing.
            var moved = t.LocalPosition != _pos[i];
            // The transform keeps rotations normalized.
            var turned = t.LocalRotation != Quaternion.Normalize(_rot[i]);
            var scaled = t.LocalScale != _scale[i];
            if (!(moved || turned || scaled) || t.GameObject.IsDestroyed)
                continue;
            if (moved)
                t.LocalPosition = _pos[i];
            if (turned)
                t.LocalRotation = _rot[i];
            if (scaled)
                t.LocalScale = _scale[i];
        }
    }

    /// <summary>Records what each layer samples this update; true when all of it is as last update and the pose is still held.</summary>
    private bool NoteLayerInputs()
    {
        var same = _posed;
        for (var li = 0; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            var weight = li == 0 ? 1f : layer.Weight;
            var key = default(PoseInputs);
            if (weight > 0f && layer.Current is { } current)
            {
                key.Weight = weight;
                key.Current = current.State.Clip;
                key.CurrentVersion = key.Current?.CurveVersion ?? 0;
                key.CurrentTime = key.Current is { } a ? ClipTime(a, current.Time) : 0f;
                if (layer.Next is { } next)
                {
                    key.HasNext = true;
                    key.Next = next.State.Clip;
                    key.NextVersion = key.Next?.CurveVersion ?? 0;
                    key.NextTime = key.Next is { } b ? ClipTime(b, next.Time) : 0f;
                    key.Blend = layer.TransitionDuration <= 0f ? 1f : Mathf.Clamp01(layer.TransitionElapsed / layer.TransitionDuration);
                }
            }
            if (!key.Equals(layer.Posed))
            {
                same = false;
                layer.Posed = key;
            }
        }
        _posed = true;
        return same;
    }

    private void ComputePose(int n)
    {
        Array.Copy(_restPos, _pos, n);
        Array.Copy(_restRot, _rot, n);
        Array.Copy(_restScale, _scale, n);
        for (var li = 0; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            var weight = li == 0 ? 1f : layer.Weight;
            if (weight <= 0f || layer.Current is not { } current)
                continue;
            // A full layer outside a transition replaces what it samples and keeps the rest as is.
            if (weight >= 1f && layer.Next is null)
            {
                Sample(current, _pos, _rot, _scale);
                continue;
            }
            Array.Copy(_pos, _aPos, n);
            Array.Copy(_rot, _aRot, n);
            Array.Copy(_scale, _aScale, n);
            Sample(current, _aPos, _aRot, _aScale);
            var blend = 0f;
            if (layer.Next is { } next)
            {
                Array.Copy(_pos, _bPos, n);
                Array.Copy(_rot, _bRot, n);
                Array.Copy(_scale, _bScale, n);
                Sample(next, _bPos, _bRot, _bScale);
                blend = layer.TransitionDuration <= 0f ? 1f : Mathf.Clamp01(layer.TransitionElapsed / layer.TransitionDuration);
            }
            for (var i = 0; i < n; i++)
            {
                var p = blend > 0f ? Vector3.Lerp(_aPos[i], _bPos[i], blend) : _aPos[i];
                var r = blend > 0f ? Quaternion.Slerp(_aRot[i], _bRot[i], blend) : _aRot[i];
                var s = blend > 0f ? Vector3.Lerp(_aScale[i], _bScale[i], blend) : _aScale[i];
                _pos[i] = weight >= 1f ? p : Vector3.Lerp(_pos[i], p, weight);
                _rot[i] = weight >= 1f ? r : Quaternion.Slerp(_rot[i], r, weight);
                _scale[i] = weight >= 1f ? s : Vector3.Lerp(_scale[i], s, weight);
            }
        }
    }

    private void Sample(PlayingState p, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        if (p.State.Clip is not { } clip)
            return;
        var time = ClipTime(clip, p.Time);
        // Indexed: a foreach over the read-only view would box an enumerator per animator and frame.
        var curves = clip.Curves;
        var bones = CurveBones(p, clip);
        for (var c = 0; c < curves.Count; c++)
        {
            var i = bones[c];
            if (i < 0)
                continue;
            var curve = curves[c];
            switch (curve.Property)
            {
                case BoneProperty.LocalPosition:
                    pos[i] = curve.SampleVector(time);
                    break;
                case BoneProperty.LocalRotation:
                    rot[i] = curve.SampleRotation(time);
                    break;
                case BoneProperty.LocalScale:
                    scale[i] = curve.SampleVector(time);
                    break;
            }
        }
    }

    /// <summary>The bone of each curve of the state's clip, remembered on the state until the clip, its curves or the binding change.</summary>
    private int[] CurveBones(PlayingState p, AnimationClip clip)
    {
        if (p.MappedBones is { } mapped && ReferenceEquals(p.MappedClip, clip) && p.MappedVersion == clip.CurveVersion && p.MappedBinding == _bindings)
            return mapped;
        // A clip given other curves after binding is mapped again.
        if (!_curveBones.TryGetValue(clip, out var entry) || entry.Version != clip.CurveVersion || entry.Binding != _bindings)
        {
            var curves = clip.Curves;
            var map = entry.Bones is { } old && old.Length == curves.Count ? old : new int[curves.Count];
            for (var c = 0; c < curves.Count; c++)
                map[c] = _boneIndex.TryGetValue(curves[c].Bone, out var i) ? i : -1;
            entry = (map, clip.CurveVersion, _bindings);
            _curveBones[clip] = entry;
        }
        var bones = entry.Bones;
        p.MappedBones = bones;
        p.MappedClip = clip;
        p.MappedVersion = clip.CurveVersion;
        p.MappedBinding = _bindings;
        return bones;
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (!clip.Loop)
            return Math.Clamp(time, 0f, clip.Length);
        var t = time % clip.Length;
        return t < 0f ? t + clip.Length : t;
    }

    /// <summary>What one layer sampled in an update: the clips, their times, the blend between them and the weight.</summary>
    private struct PoseInputs : IEquatable<PoseInputs>
    {
        public AnimationClip? Current;
        public AnimationClip? Next;
        public float CurrentTime;
        public float NextTime;
        public float Blend;
        public float Weight;
        public int CurrentVersion;
        public int NextVersion;
        public bool HasNext;

        public readonly bool Equals(PoseInputs o) =>
            ReferenceEquals(Current, o.Current) && ReferenceEquals(Next, o.Next) && CurrentTime == o.CurrentTime &&
            NextTime == o.NextTime && Blend == o.Blend && Weight == o.Weight && CurrentVersion == o.CurrentVersion &&
            NextVersion == o.NextVersion && HasNext == o.HasNext;

        public override readonly bool Equals(object? obj) => obj is PoseInputs o && Equals(o);

        public override readonly int GetHashCode() => HashCode.Combine(Current, CurrentTime, Next, NextTime, Blend, Weight);
    }
}
