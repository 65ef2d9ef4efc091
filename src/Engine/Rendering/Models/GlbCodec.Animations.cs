/*
 * Turns glTF animation channels into engine curves, one curve for each component of a node's
 * translation, rotation or scale. Clip looks up each target's path in the table that Node fills,
 * so the node tree has to be walked before it runs. It hands the matching sampler to AddCurves
 * along with a function that splits a value into mirrored floats. AddCurves then picks the
 * interpolation and appends the finished curves to the shared list.
 */
using System.Numerics;
using Engine.Animation;
using SharpGLTF.Schema2;

namespace Engine.Rendering.Models;

public static partial class GlbCodec
{
    private sealed partial class Reader
    {
        /// <summary>A glTF animation as a clip of the built model: curves of local position, rotation (a
        /// quaternion's parts) and scale on the node paths below the model's top node, z mirrored as the nodes are.</summary>
        public AnimationClip Clip(SharpGLTF.Schema2.Animation source)
        {
            var curves = new List<FloatCurve>();
            foreach (var channel in source.Channels)
            {
                // A target outside the walked scene has no path, so its channel is dropped and the
                // rest of the clip still loads.
                if (channel.TargetNode is not { } target || !paths.TryGetValue(target, out var path)) continue;
                switch (channel.TargetNodePath)
                {
                    case PropertyPath.translation when channel.GetTranslationSampler() is { } t:
                        AddCurves(curves, path, "localPosition", ["x", "y", "z"], t, v => [v.X, v.Y, -v.Z]);
                        break;
                    case PropertyPath.rotation when channel.GetRotationSampler() is { } r:
                        // Mirroring z reverses turns about x and y and keeps those about z, so a
                        // quarter turn about y, (0, 0.71, 0, 0.71), becomes (0, -0.71, 0, 0.71).
                        AddCurves(curves, path, "localRotation", ["x", "y", "z", "w"], r, q => [-q.X, -q.Y, q.Z, q.W]);
                        break;
                    case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                        AddCurves(curves, path, "localScale", ["x", "y", "z"], s, v => [v.X, v.Y, v.Z]);
                        break;
                }
            }
            string name = string.IsNullOrEmpty(source.Name) ? $"{asset} animation {source.LogicalIndex}" : source.Name;
            return new AnimationClip(name, source.Duration, ClipWrapMode.Loop, curves);
        }

        private static void AddCurves<T>(List<FloatCurve> into, string path, string property, string[] parts,
            IAnimationSampler<T> sampler, Func<T, float[]> split)
        {
            var keys = parts.Select(_ => new List<Keyframe>()).ToArray();
            var mode = CurveInterpolation.Linear;
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                mode = CurveInterpolation.Hermite;
                foreach (var (time, (tin, value, tout)) in sampler.GetCubicKeys())
                {
                    // The split only flips signs, so it suits tangents as well as values;
                    // mirroring the value alone would bend the curve the wrong way between keys.
                    float[] a = split(tin), v = split(value), b = split(tout);
                    for (int i = 0; i < parts.Length; i++) keys[i].Add(new Keyframe(time, v[i], a[i], b[i]));
                }
            }
            else
            {
                if (sampler.InterpolationMode == AnimationInterpolationMode.STEP) mode = CurveInterpolation.Constant;
                foreach (var (time, value) in sampler.GetLinearKeys())
                {
                    var v = split(value);
                    for (int i = 0; i < parts.Length; i++) keys[i].Add(new Keyframe(time, v[i]));
                }
            }
            for (int i = 0; i < parts.Length; i++)
                into.Add(new FloatCurve(new CurveTarget(path, "Node", property + "." + parts[i]), new AnimationCurve(keys[i], mode)));
        }
    }
}
