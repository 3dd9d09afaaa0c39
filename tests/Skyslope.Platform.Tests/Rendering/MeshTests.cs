/*
 * Checks the built-in mesh shapes and the editing calls of Mesh. Make() builds a shape by name for
 * the theories, and SignedVolume() turns winding into one number: positive when faces point
 * outwards, and equal to the volume of a closed shape. Other tests cover sharing and cloning, the
 * checks on triangle indices, and combining parts. Winding is clockwise seen from the front, and
 * the cross product of two edges points out of that side.
 */
using System.Numerics;

namespace Skyslope.Platform.Tests;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "capsule", "cylinder" };

    static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vec3(2f, 1f, 3f)),
        "sphere" => Mesh.Sphere(1.5f),
        "capsule" => Mesh.Capsule(0.5f, 3f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        _ => throw new ArgumentException(kind),
    };

    // Signed volume by the divergence theorem: positive when every face winds clockwise seen from outside
    // in the left-handed frame (our cross product then points out of the front).
    static float SignedVolume(Mesh m)
    {
        var v = m.Positions;
        var t = m.Triangles;
        float vol = 0f;
        // Each term is the signed volume of the tetrahedron between the origin and one triangle.
        // For the 2 by 1 by 3 box each of the six faces adds 1, which gives 6. The sum means
        // something only for a closed mesh, whose position then does not matter.
        for (int i = 0; i < t.Length; i += 3)
            vol += Vec3.Dot(v[t[i]], Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]])) / 6f;
        return vol;
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitives_WindOutwards_AndNormalsAgreeWithFaces(string kind)
    {
        var m = Make(kind);
        Assert.True(SignedVolume(m) > 0f, $"{kind} is wound inside out");
        var v = m.Positions;
        var n = m.Normals;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Adding the three corner normals tolerates smooth shading, where no single one
            // matches the face. A triangle without area fails too, since its cross product is
            // zero.
            Assert.True(Vec3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{kind} triangle {i / 3} faces against its normals");
        }
    }

    [Theory]
    [InlineData("box", 6f)]
    [InlineData("sphere", 14.137f)] // 4/3 π 1.5³
    [InlineData("cylinder", 1.5708f)] // π 0.5² 2
    public void Primitives_HaveTheirSizeAndVolume(string kind, float volume)
    {
        var m = Make(kind);
        // Flat facets inside a round surface enclose slightly less than the true shape, hence the
        // 6 % margin: about 0.85 for the sphere.
        Assert.Equal(volume, SignedVolume(m), volume * 0.06f);
        Assert.Equal(Vec3.Zero, m.boundsCenter);
        if (kind == "box") Assert.Equal(new Vec3(2f, 1f, 3f), m.boundsSize);
        Assert.Equal(m.boundsMax, m.bounds.max);
    }

    [Fact]
    public void Capsule_IsAsTallAsAsked_AndSphereIsRound()
    {
        // The height includes both round caps: 3 from end to end, not 3 plus two radii. The width
        // is twice the radius.
        Assert.Equal(3f, Mesh.Capsule(0.5f, 3f).boundsSize.Y, 4);
        Assert.Equal(1f, Mesh.Capsule(0.5f, 3f).boundsSize.X, 4);
        Assert.Equal(3f, Mesh.Sphere(1.5f).boundsSize.Y, 4);
    }

    [Fact]
    public void Quad_FacesMinusZ()
    {
        var q = Mesh.Quad(2f, 1f);
        Assert.Equal(new Vec3(2f, 1f, 0f), q.boundsSize);
        var v = q.Positions;
        var t = q.Triangles;
        // A quad encloses nothing, so its facing is read from the cross product of its first
        // triangle.
        Assert.True(Vec3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0f);
    }

    [Fact]
    public void Primitives_AreSharedAndReadOnly_AndClonesAreEditable()
    {
        var a = Mesh.Box(1f);
        // Equal sizes give the same instance, whichever overload is used. Editing it would change
        // every user's box, which is why SetVertices refuses and points to Clone.
        Assert.Same(a, Mesh.Box(new Vec3(1f)));
        Assert.NotSame(a, Mesh.Box(2f));
        var ex = Assert.Throws<InvalidOperationException>(() => a.SetVertices(new Vec3[3]));
        Assert.Contains("Clone", ex.Message);
        var copy = a.Clone();
        int before = copy.Version;
        copy.SetVertices(new Vec3[] { Vec3.Zero, Vec3.UnitX, Vec3.UnitY });
        Assert.True(copy.Version > before);
        // Setting vertices drops the old triangles, as their indices could point past the new,
        // shorter list. Triangles must be set again afterwards.
        Assert.Equal(0, copy.triangleCount);
        // The shared box keeps its 24 vertices, 4 for each of 6 faces, so the clone has storage of
        // its own.
        Assert.Equal(24, a.vertexCount);
    }

    [Fact]
    public void SettingVerticesThenTriangles_BuildsAMeshWithFaceNormals()
    {
        var m = new Mesh("tri");
        m.SetVertices([new Vec3(0f, 1f, 0f), new Vec3(1f, 0f, 0f), new Vec3(-1f, 0f, 0f)]);
        // Indices are checked against the vertices already present, so the vertices have to be set
        // first.
        m.SetTriangles([0, 1, 2]);
        m.RecalculateNormals();
        // Clockwise seen from −z, so it faces −z.
        Assert.Equal(-Vec3.UnitZ, m.Normals[0]);
        Assert.Equal(new Vec3(-1f, 0f, 0f), m.boundsMin);
        Assert.Equal(new Vec3(1f, 1f, 0f), m.boundsMax);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 7 }, "outside")]
    public void BadTriangles_AreRefusedWithTheMeshName(int[] tris, string message)
    {
        var m = new Mesh("pad");
        m.SetVertices([Vec3.Zero, Vec3.UnitX, Vec3.UnitY]);
        // Two indices make no whole triangle, and with three vertices the valid indices are 0 to
        // 2, so 7 is out.
        var ex = Assert.Throws<ArgumentException>(() => m.SetTriangles(tris));
        Assert.Contains("pad", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Combine_PlacesTintsAndKeepsWindingUnderMirroring()
    {
        var box = Mesh.Box(1f);
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.red),
            new CombineInstance(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f)),
        };
        var m = Mesh.Combine(parts);
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(24, m.triangleCount);
        Assert.Equal(new Vec3(-10.5f, -0.5f, -0.5f), m.boundsMin);
        Assert.Equal(new Vec3(10.5f, 0.5f, 0.5f), m.boundsMax);
        Assert.Equal(Color.red, m.Colors[0]);
        // The second part gave no tint, so its vertices come out white. Index 47 is the last of
        // its 24.
        Assert.Equal(Color.white, m.Colors[47]);
        Assert.False(m.isReadOnly);
        // Each unit box should add 1. A mirrored part left inside out would add −1 and bring the
        // sum from 2 down to about 0.
        Assert.True(SignedVolume(m) > 0f, "the mirrored part came out inside out");
    }
}
