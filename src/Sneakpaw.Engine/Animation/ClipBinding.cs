using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Animation;

/// <summary>
/// A clip's curves resolved against one animator's objects: the transform, colour and alpha
/// targets of each curve, the rest pose for additive curves and the values captured at state
/// entry for curves that start from the current value. Built once per clip and animator.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Transform?[] _transforms;
    private readonly IColorTarget?[] _colors;
    private readonly IAlphaTarget?[] _alphas;
    private readonly float[] _rest;
    private readonly float[] _start;

    private readonly Transform _root;
    private readonly Dictionary<(Transform, AnimatedProperty), float> _restPose;
    private readonly Action<string> _warn;
    private bool _resolved;

    /// <summary>
    /// Makes the binding's storage only; its targets and rest pose are taken at the first
    /// <see cref="Resolve"/>, when the animator first plays the clip, as they were before storage
    /// was made ahead (so a level's first walk allocates nothing).
    /// </summary>
    public ClipBinding(AnimationClip clip, Transform root, Dictionary<(Transform, AnimatedProperty), float> restPose, Action<string> warn)
    {
        Clip = clip;
        _root = root;
        _restPose = restPose;
        _warn = warn;
        int n = clip.Curves.Count;
        _transforms = new Transform?[n];
        _colors = new IColorTarget?[n];
        _alphas = new IAlphaTarget?[n];
        _rest = new float[n];
        _start = new float[n];
    }

    /// <summary>Finds the curves' targets and the rest pose, once, at the clip's first play.</summary>
    public void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        var clip = Clip;
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var c = clip.Curves[i];
            var t = Find(_root, c.Path);
            if (t == null) { _warn($"clip '{clip.Name}' animates '{c.Path}', which is not below '{_root.Name}'"); continue; }
            _transforms[i] = t;
            if (IsColor(c.Property))
            {
                // A group's alpha and tint win over a graphic's own colour, so a grey-out keeps the authored colours.
                var group = FindGroupTarget(t.GameObject);
                _alphas[i] = c.Property == AnimatedProperty.Alpha ? group as IAlphaTarget ?? t.GameObject.GetComponent<IAlphaTarget>() : null;
                _colors[i] = _alphas[i] == null ? group ?? t.GameObject.GetComponent<IColorTarget>() : null;
                // Nothing coloured here: the curve is skipped, as a shared clip may animate objects with and without colour.
                if (_alphas[i] == null && _colors[i] == null) { _transforms[i] = null; continue; }
            }
            // The rest pose is what the object had when the animator first touched that property, shared by all its clips.
            if (!_restPose.TryGetValue((t, c.Property), out _rest[i]))
            {
                _rest[i] = Read(i, c.Property);
                _restPose.Add((t, c.Property), _rest[i]);
            }
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Remembers the current values of curves that start from them.</summary>
    public void CaptureStart()
    {
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (_transforms[i] == null || !c.Curve.StartsFromCurrent) continue;
            float now = Read(i, c.Property);
            // Additive curves live relative to the rest pose; bring the current value into that space.
            if (c.Additive) now = IsAdditiveSum(c.Property) ? now - _rest[i] : _rest[i] != 0f ? now / _rest[i] : 0f;
            // Angles read back in [0, 360): take the turn nearest the curve's goal, so -10° settles to 0° without a full spin.
            if (IsRotation(c.Property)) now = NearestTurn(now, c.Curve.Keys.Count > 1 ? c.Curve.Keys[1].Value : c.Curve.EndValue);
            _start[i] = now;
        }
    }

    public void Apply(float time)
    {
        var curves = Clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = _transforms[i];
            if (t == null || !t.IsAlive) continue;
            var c = curves[i];
            float v = c.Curve.StartsFromCurrent ? c.Curve.Evaluate(time, _start[i]) : c.Curve.Evaluate(time);
            if (c.Additive) v = IsAdditiveSum(c.Property) ? _rest[i] + v : _rest[i] * v;
            Write(i, c.Property, v);
        }
    }

    private static IColorTarget? FindGroupTarget(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IColorTarget and IAlphaTarget && components[i].IsAlive) return (IColorTarget)components[i];
        return null;
    }

    private static bool IsColor(AnimatedProperty p) => p >= AnimatedProperty.ColorR;
    private static bool IsRotation(AnimatedProperty p) => p is >= AnimatedProperty.RotationX and <= AnimatedProperty.RotationZ;

    private static float NearestTurn(float degrees, float goal)
    {
        float d = (degrees - goal) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return goal + d;
    }
    private static bool IsAdditiveSum(AnimatedProperty p) => p <= AnimatedProperty.RotationZ;

    private float Read(int i, AnimatedProperty p)
    {
        var t = _transforms[i]!;
        switch (p)
        {
            case <= AnimatedProperty.PositionZ: return Component(t.LocalPosition, p - AnimatedProperty.PositionX);
            case <= AnimatedProperty.RotationZ: return Component(t.LocalEulerAngles, p - AnimatedProperty.RotationX);
            case <= AnimatedProperty.ScaleZ: return Component(t.LocalScale, p - AnimatedProperty.ScaleX);
            case AnimatedProperty.Alpha when _alphas[i] is { } a: return a.Alpha;
            default:
            {
                var col = _colors[i]!.Color;
                return p switch { AnimatedProperty.ColorR => col.R, AnimatedProperty.ColorG => col.G, AnimatedProperty.ColorB => col.B, _ => col.A };
            }
        }
    }

    private void Write(int i, AnimatedProperty p, float v)
    {
        var t = _transforms[i]!;
        switch (p)
        {
            case <= AnimatedProperty.PositionZ: t.LocalPosition = With(t.LocalPosition, p - AnimatedProperty.PositionX, v); break;
            case <= AnimatedProperty.RotationZ: t.LocalEulerAngles = With(t.LocalEulerAngles, p - AnimatedProperty.RotationX, v); break;
            case <= AnimatedProperty.ScaleZ: t.LocalScale = With(t.LocalScale, p - AnimatedProperty.ScaleX, v); break;
            case AnimatedProperty.Alpha when _alphas[i] is { } a: a.Alpha = v; break;
            default:
            {
                var target = _colors[i]!;
                var col = target.Color;
                target.Color = p switch
                {
                    AnimatedProperty.ColorR => col with { R = v },
                    AnimatedProperty.ColorG => col with { G = v },
                    AnimatedProperty.ColorB => col with { B = v },
                    _ => col with { A = v },
                };
                break;
            }
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    private static Transform? Find(Transform root, string path)
    {
        if (path.Length == 0) return root;
        Transform? t = root;
        // Walked by spans: splitting the path would allocate at every first play.
        foreach (var range in path.AsSpan().Split('/'))
        {
            t = Child(t, path.AsSpan(range));
            if (t == null) return null;
        }
        return t;
    }

    private static Transform? Child(Transform parent, ReadOnlySpan<char> name)
    {
        var children = parent.ChildList;
        for (int i = 0; i < children.Count; i++) if (name.SequenceEqual(children[i].Name)) return children[i];
        return null;
    }
}
