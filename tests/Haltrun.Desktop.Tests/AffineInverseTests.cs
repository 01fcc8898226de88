/*
 * Holds AffineInverse.TryInvert against the general Matrix4x4.Invert for transforms that move,
 * turn, squash, mirror, shear or nearly flatten, and checks that it refuses matrices which cannot
 * be undone.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;

namespace Haltrun.Desktop.Tests;

public class AffineInverseTests
{
    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3, -2, 40) },
        { "turned and squashed", Matrix4x4.CreateScale(0.13f, 0.27f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(1.2f, -0.3f, 0.7f) * Matrix4x4.CreateTranslation(-1, 0.5f, 12) },
        { "mirrored", Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(0, 1, 0) },
        { "sheared by a parent", Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateScale(1f, 3f, 0.5f) * Matrix4x4.CreateRotationX(0.9f) * Matrix4x4.CreateTranslation(5, 5, 5) },
        { "paper thin", Matrix4x4.CreateScale(1.2f, 0.001f, 1.2f) * Matrix4x4.CreateTranslation(0, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Matches_the_general_inverse(string name, Matrix4x4 m)
    {
        Assert.True(AffineInverse.TryInvert(m, out var inverse), name);
        Assert.True(Matrix4x4.Invert(m, out var expected));
        // The tolerance is 1e-4 for entries up to 1 and relative above that: the paper-thin scale
        // of 0.001 has 1000 in its inverse, which may be off by 0.1.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - inverse[r, c]) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected[r, c])), $"{name}: [{r},{c}] {inverse[r, c]} vs {expected[r, c]}");
        // And it really undoes the transform.
        var p = new Vector3(0.3f, -0.7f, 0.2f);
        Assert.True(Vector3.Distance(p, Vector3.Transform(Vector3.Transform(p, m), inverse)) < 1e-3f, name);
    }

    [Fact]
    public void A_flattened_transform_has_no_inverse()
    {
        // A Y scale of 0 makes the determinant 0, and no matrix can bring the lost height back.
        // The default matrix is all zeros and fails for the same reason.
        Assert.False(AffineInverse.TryInvert(Matrix4x4.CreateScale(1f, 0f, 1f) * Matrix4x4.CreateTranslation(1, 2, 3), out _));
        Assert.False(AffineInverse.TryInvert(default, out _));
    }
}
