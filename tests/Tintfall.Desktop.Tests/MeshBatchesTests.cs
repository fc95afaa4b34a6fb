using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The calls the opaque batches make draw every copy added this frame exactly once, with the transform, colour and
/// glow it came with, nearest first within each call, and whatever was put in the last pass after all the rest,
/// the group whose first such copy comes soonest first.
/// </summary>
public sealed class MeshBatchesTests
{
    public readonly record struct Copy(MeshKind Mesh, float Bevel, float Order);

    // Each copy is told apart by its place along x; its colour and glow are made from the same number, so a copy
    // whose transform was sorted apart from the rest of it shows.
    private static void Add(MeshBatches batches, int id, Copy c) =>
        batches.Add(c.Mesh, false, Matrix4x4.CreateScale(1f + id) * Matrix4x4.CreateTranslation(id, 0, 0), new Color(id / 64f, 0.5f, 0.25f),
            Vector3.One, new Vector4(0, 0, 0, id / 64f), Vector4.Zero, 0f, c.Bevel, 0.35f, SurfaceStyle.Plain, c.Order);

    public static TheoryData<Copy[]> Frames => new()
    {
        // Boxes of two rims and round things, near and far, and the wide things under them in the last pass.
        new Copy[]
        {
            new(MeshKind.Cube, 0.15f, 30f), new(MeshKind.Cube, 0.15f, 10f), new(MeshKind.Sphere, 0f, 20f),
            new(MeshKind.Cube, 0.15f, MeshBatches.LateOrder + 50f), new(MeshKind.Cube, 0.05f, 5f),
            new(MeshKind.Sphere, 0f, MeshBatches.LateOrder + 8f), new(MeshKind.Cube, 0.15f, MeshBatches.LateOrder + 0.5f),
            new(MeshKind.Cube, 0.15f, 12f), new(MeshKind.Cylinder, 0f, MeshBatches.LateOrder + 20f), new(MeshKind.Sphere, 0f, 1f),
        },
        // Only last-pass copies, one group holding a single copy.
        new Copy[] { new(MeshKind.Cube, 0.15f, MeshBatches.LateOrder + 3f), new(MeshKind.Sphere, 0f, MeshBatches.LateOrder + 1f), new(MeshKind.Cube, 0.15f, MeshBatches.LateOrder + 2f) },
        // Nothing in the last pass.
        new Copy[] { new(MeshKind.Cube, 0.15f, 3f), new(MeshKind.Cube, 0.15f, 1f), new(MeshKind.Cone, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_copy_is_drawn_once_as_added_nearest_first_and_the_last_pass_after_the_rest(Copy[] frame)
    {
        using var batches = new MeshBatches();
        var runs = new List<MeshBatches.Run>();
        // A longer frame first, so the second finds its groups holding copies of the first.
        for (int i = 0; i < frame.Length; i++) Add(batches, 100 + i, frame[i] with { Order = i });
        Add(batches, 200, new Copy(MeshKind.Torus, 0f, 0f));
        batches.Plan(runs);
        batches.Clear();
        for (int i = 0; i < frame.Length; i++) Add(batches, i, frame[i]);

        batches.Plan(runs);

        var drawn = new List<int>();
        bool late = false;
        float lastLateStart = float.NegativeInfinity;
        foreach (var run in runs)
        {
            Assert.True(run.Count > 0, "a call with nothing to draw");
            var copies = batches.Copies(run.Group).Slice(run.First, run.Count);
            Assert.True(!late || run.Late, "a call of the first pass after the last pass began");
            late = run.Late;
            float previous = float.NegativeInfinity;
            foreach (var copy in copies)
            {
                int id = (int)MathF.Round(copy.Transform.M41);
                Assert.InRange(id, 0, frame.Length - 1);
                drawn.Add(id);
                var want = frame[id];
                // The copy is whole: its own size, colour and glow went with it.
                Assert.Equal(1f + id, copy.Transform.M11, 4);
                Assert.Equal(id / 64f, copy.Transform.M14, 4);
                Assert.Equal(id / 64f, copy.Emission.W, 4);
                Assert.Equal(want.Order >= MeshBatches.LateOrder, run.Late);
                Assert.True(want.Order >= previous, $"copy {id} drawn after a later one in its call");
                previous = want.Order;
            }
            if (run.Late)
            {
                float start = frame[(int)MathF.Round(copies[0].Transform.M41)].Order;
                Assert.True(start >= lastLateStart, "the last pass's calls are out of order");
                lastLateStart = start;
            }
        }
        Assert.Equal(Enumerable.Range(0, frame.Length), drawn.Order());
        // Copies that differ in mesh or rims are never drawn by one call.
        foreach (var run in runs)
        {
            var kinds = batches.Copies(run.Group).Slice(run.First, run.Count).ToArray().Select(c => frame[(int)MathF.Round(c.Transform.M41)]).Select(c => (c.Mesh, c.Bevel));
            Assert.Single(kinds.Distinct());
        }
    }
}
