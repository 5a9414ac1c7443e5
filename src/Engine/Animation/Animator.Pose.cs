using System.Numerics;

namespace Duskwater.Engine;

public sealed partial class Animator
{
    private readonly List<BoundBone> _bones = [];
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissingBones = new(StringComparer.Ordinal);
    // Per clip, the bone each curve moves (-1: none), so a frame's sampling looks up no names.
    private readonly Dictionary<AnimationClip, int[]> _curveBones = new(ReferenceEqualityComparer.Instance);
    private bool _bound;
    private Vector3[] _pos = [], _scale = [], _aPos = [], _aScale = [], _bPos = [], _bScale = [];
    private Quaternion[] _rot = [], _aRot = [], _bRot = [];

    /// <summary>Finds every bone the controller's clips move (and, with an IK pass, the humanoid bones) and remembers its rest pose.</summary>
    private void EnsureBound()
    {
        if (_bound)
            return;
        _bound = true;
        _bones.Clear();
        _boneIndex.Clear();
        _curveBones.Clear();
        if (_controller is null)
            return;
        foreach (var clip in _controller.Clips())
        {
            foreach (var curve in clip.Curves)
            {
                if (_boneIndex.ContainsKey(curve.Bone))
                    continue;
                var t = FindBone(curve.Bone);
                if (t is null)
                {
                    if (_reportedMissingBones.Add(curve.Bone))
                        Log.Error($"Animator on '{GameObject.Name}': bone '{curve.Bone}' of clip '{clip.Name}' is not below the object; its curves are skipped.");
                    continue;
                }
                var existing = _bones.FindIndex(b => b.Transform == t);
                if (existing >= 0)
                {
                    _boneIndex[curve.Bone] = existing;
                    continue;
                }
                _boneIndex[curve.Bone] = _bones.Count;
                _bones.Add(new BoundBone(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
            }
        }
        // Inverse kinematics works from the animated pose each update, so the bones it turns are
        // posed every update too (from rest where no clip moves them); otherwise its turns would pile up.
        if (_controller.Layers.Any(l => l.IkPass))
        {
            foreach (var human in Enum.GetValues<HumanBodyBones>())
            {
                if (GetBoneTransform(human) is { } t && !_bones.Any(b => b.Transform == t))
                    _bones.Add(new BoundBone(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
            }
        }
        var n = _bones.Count;
        _pos = new Vector3[n];
        _scale = new Vector3[n];
        _rot = new Quaternion[n];
        _aPos = new Vector3[n];
        _aScale = new Vector3[n];
        _aRot = new Quaternion[n];
        _bPos = new Vector3[n];
        _bScale = new Vector3[n];
        _bRot = new Quaternion[n];
    }

    private void RestoreRestPose()
    {
        if (!_bound)
            return;
        foreach (var b in _bones)
        {
            if (b.Transform.GameObject.IsDestroyed)
                continue;
            b.Transform.LocalPosition = b.Position;
            b.Transform.LocalRotation = b.Rotation;
            b.Transform.LocalScale = b.Scale;
        }
    }

    /// <summary>Rest pose, then each layer over it by its weight, blending the states of a transition.</summary>
    private void ApplyPose()
    {
        var n = _bones.Count;
        if (n == 0)
            return;
        for (var i = 0; i < n; i++)
        {
            _pos[i] = _bones[i].Position;
            _rot[i] = _bones[i].Rotation;
            _scale[i] = _bones[i].Scale;
        }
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
        for (var i = 0; i < n; i++)
        {
            var t = _bones[i].Transform;
            if (t.GameObject.IsDestroyed)
                continue;
            // Only what changed: a bone the playing clips leave alone keeps its version, so what
            // hangs below it (hit boxes, renderers) is not synced again for nothing.
            if (t.LocalPosition != _pos[i])
                t.LocalPosition = _pos[i];
            // The transform keeps rotations normalized.
            if (t.LocalRotation != Quaternion.Normalize(_rot[i]))
                t.LocalRotation = _rot[i];
            if (t.LocalScale != _scale[i])
                t.LocalScale = _scale[i];
        }
    }

    private void Sample(PlayingState p, Vector3[] pos, Quaternion[] rot, Vector3[] scale)
    {
        if (p.State.Clip is not { } clip)
            return;
        var time = ClipTime(clip, p.Time);
        // Indexed: a foreach over the read-only view would box an enumerator per animator and frame.
        var curves = clip.Curves;
        var bones = CurveBones(clip);
        for (var c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            var i = bones[c];
            if (i < 0)
                continue;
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

    private int[] CurveBones(AnimationClip clip)
    {
        var curves = clip.Curves;
        // A clip given more curves after binding is mapped again.
        if (_curveBones.TryGetValue(clip, out var bones) && bones.Length == curves.Count)
            return bones;
        bones = new int[curves.Count];
        for (var c = 0; c < curves.Count; c++)
            bones[c] = _boneIndex.TryGetValue(curves[c].Bone, out var i) ? i : -1;
        _curveBones[clip] = bones;
        return bones;
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (!clip.Loop)
            return Math.Clamp(time, 0f, clip.Length);
        var t = time % clip.Length;
        return t < 0f ? t + clip.Length : t;
    }
}
