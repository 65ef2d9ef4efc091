/*
 * Builds a skinned, animated figure in code and returns it as the bytes of a GLB file. Make fills
 * plain vertex and index lists, creates the node chain figure, hips, chest, packs the lists into
 * accessors of one mesh and binds that mesh to the two joints. AddAnimations then puts keyframes
 * on the same joint nodes before the model is written out. The joint numbers in the vertices, the
 * order in BindJoints and the bind matrices depend on each other and have to change together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

/// <summary>
/// Makes the figure model of this project: a capsule-like body of rings around a two-joint spine (hips and
/// chest), skinned by height, with one base-colour material. <paramref name="rings"/> × <paramref name="sides"/>
/// sets the detail (12 × 16 ships as the sample; 80 × 32 is about 5,000 triangles).
/// </summary>
internal static class FigureModel
{
    public static byte[] Make(int rings = 12, int sides = 16)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        var indices = new List<uint>();
        // Runs one past rings, since that many bands need one more circle of vertices: 12 × 16
        // gives 13 × 16 = 208 vertices and 384 triangles.
        for (int r = 0; r <= rings; r++)
        {
            // Height runs from 0 to 2; the radius is 0.35 at both ends and 0.5 halfway up.
            float y = 2f * r / rings, radius = 0.35f + 0.15f * MathF.Sin(MathF.PI * r / rings);
            // The chest's share of the vertex: 0 up to y = 0.6, 0.5 at y = 1 where the chest joint
            // sits, 1 from y = 1.4. The hips get the rest, so the weights sum to 1.
            float upper = Math.Clamp((y - 0.6f) / 0.8f, 0f, 1f);
            for (int s = 0; s < sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                positions.Add(new Vector3(n.X * radius, y, n.Z * radius));
                normals.Add(n);
                joints.Add(new Vector4(0, 1, 0, 0));
                weights.Add(new Vector4(1 - upper, upper, 0, 0));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                // a and b are neighbours on one ring, c and d lie directly above them. The modulo
                // joins the last side to the first: with 16 sides, s = 15 puts b in column 0.
                uint a = (uint)(r * sides + s), b = (uint)(r * sides + (s + 1) % sides), c = a + (uint)sides, d = b + (uint)sides;
                indices.AddRange([a, c, b, b, c, d]);
            }

        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("figure");
        var root = scene.CreateNode("figure");
        var hips = root.CreateNode("hips");
        var chest = hips.CreateNode("chest");
        chest.LocalMatrix = Matrix4x4.CreateTranslation(0, 1, 0);

        var material = model.CreateMaterial("body");
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.9f, 0.5f, 0.2f, 1f);

        var prim = model.CreateMesh("body").CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Accessor(model, positions, DimensionType.VEC3));
        prim.SetVertexAccessor("NORMAL", Accessor(model, normals, DimensionType.VEC3));
        // glTF wants joint indices as integers, so the floats are repacked as four ushorts per
        // vertex.
        var jointIndices = joints.SelectMany(j => new[] { (ushort)j.X, (ushort)j.Y, (ushort)j.Z, (ushort)j.W }).ToList();
        // Passes the vertex count, because the flattened list has four entries per vertex.
        prim.SetVertexAccessor("JOINTS_0", Accessor(model, jointIndices, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, joints.Count));
        prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, weights, DimensionType.VEC4));
        var indexBytes = MemoryMarshal.AsBytes(indices.ToArray().AsSpan()).ToArray();
        var indexAccessor = model.CreateAccessor("indices");
        indexAccessor.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indexAccessor);
        prim.Material = material;

        var body = root.CreateNode("body");
        body.Mesh = prim.LogicalParent;
        var skin = model.CreateSkin("spine");
        // Joint 0 is hips and joint 1 chest, as the vertices number them. The chest's matrix
        // undoes its rest offset of (0, 1, 0), so the unposed skin leaves the mesh where it was
        // built.
        skin.BindJoints([(hips, Matrix4x4.Identity), (chest, Matrix4x4.CreateTranslation(0, -1, 0))]);
        body.Skin = skin;
        AddAnimations(model, hips, chest);
        return model.WriteGLB().ToArray();
    }

    /// <summary>Three loops for the showcase: a slow sway, a wave of the upper body, a bow.</summary>
    private static void AddAnimations(ModelRoot model, Node hips, Node chest)
    {
        static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

        var idle = model.CreateAnimation("idle");
        idle.CreateRotationChannel(chest, new Dictionary<float, Quaternion>
        {
            [0f] = Turn(Vector3.UnitZ, -4), [1f] = Turn(Vector3.UnitZ, 4), [2f] = Turn(Vector3.UnitZ, -4),
        });

        var wave = model.CreateAnimation("wave");
        wave.CreateRotationChannel(chest, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity, [0.25f] = Turn(Vector3.UnitZ, 20), [0.5f] = Quaternion.Identity,
            [0.75f] = Turn(Vector3.UnitZ, -20), [1f] = Quaternion.Identity,
        });
        wave.CreateTranslationChannel(hips, new Dictionary<float, Vector3>
        {
            [0f] = Vector3.Zero, [0.5f] = new Vector3(0, 0.1f, 0), [1f] = Vector3.Zero,
        });

        var bow = model.CreateAnimation("bow");
        // Equal keys at 0.6 and 1.2 hold the bow at 50 degrees; first and last keys match, so the
        // loop closes without a jump.
        bow.CreateRotationChannel(chest, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity, [0.6f] = Turn(Vector3.UnitX, 50), [1.2f] = Turn(Vector3.UnitX, 50), [1.8f] = Quaternion.Identity,
        });
    }

    private static Accessor Accessor<T>(ModelRoot model, List<T> data, DimensionType dimension,
        EncodingType encoding = EncodingType.FLOAT, int? count = null) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.ToArray().AsSpan()).ToArray();
        var accessor = model.CreateAccessor();
        accessor.SetData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count ?? data.Count, new SharpGLTF.Memory.AttributeFormat(dimension, encoding, false));
        return accessor;
    }
}
