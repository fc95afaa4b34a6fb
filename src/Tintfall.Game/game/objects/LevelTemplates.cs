/*
 * Builds a level's scene objects under one root from a checked plan: camera, gates, cubes, ground
 * and ball. Level wraps the plan in a template whose callback is Build, which adds the Level
 * component first and then registers the parts with it as they are made. The lane width and first
 * lane position place gates, cubes and ball alike, and the ground comes after the cubes because it
 * needs their bottom edge. For a generated board the plan has no cubes, so only the generator's
 * settings are handed on.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Turns a checked level template into the object template the level loader instantiates.</summary>
public static class LevelTemplates
{
    /// <summary>How far above the gate row the ball is dropped onto its closed gate.</summary>
    private const float BallDropHeight = 0.9f;

    public static Template Level(string name, LevelPlan plan) => new(name, root => Build(root, plan));

    private static void Build(SceneObject root, LevelPlan plan)
    {
        var level = root.AddComponent(new Level());
        level.Number = plan.Number;
        level.Color = plan.Color;
        level.CameraColor = plan.CameraColor;
        level._columns = plan.Columns;
        level._randomGeneration = plan.RandomGeneration;
        level._fireBallPowerUpCount = plan.FireBallCount;
        level._colorPowerUpCount = plan.ColorBallCount;
        level._lightningBallPowerUpCount = plan.LightningBallCount;
        if (plan.Hint is { } hint) level.Hint = new LevelHint(plan.Number, hint, plan.SlowFirstThrow);
        level._randomGenerationData = new RandomGenerationData
        {
            CubePrefab = BoardTemplates.Cube,
            ColorTrigger = BoardTemplates.ColorTrigger,
            GroundPrefab = BoardTemplates.Ground,
            RandomColors = plan.RandomColors,
            StartY = plan.StartY,
            Rows = plan.GeneratedRows,
        };

        BoardTemplates.CreateCamera(root, plan.CameraColor);

        // The same layout the generator uses, so hand-made and generated boards line up alike.
        var n = plan.Columns;
        var a = Tintfall.Level.LaneWidth(n);
        var b = Tintfall.Level.FirstLaneX(n);

        // Adds nothing when the plan leaves the gate colours to the generator.
        for (int i = 0; i < plan.Gates.Count; i++)
        {
            var o = BoardTemplates.BuildChild(root, BoardTemplates.ColorTrigger, new Vector3(b + a * i, Tintfall.Level.GateRowY, 0));
            o.Transform.LocalScale = new Vector3(Tintfall.Level.GateScale(a));
            var gate = o.GetComponent<ColorTrigger>()!;
            gate.Id = plan.Gates[i].Color;
            // A gate that starts with a power-up shows it from the first frame.
            if (plan.Gates[i].PowerUp != PowerUpId.None) gate.SetPowerUp(plan.Gates[i].PowerUp);
            level.ColorTriggers.Add(gate);
        }

        // Without cubes this stays at the top edge, and the ground is placed there.
        var bottom = plan.StartY;
        for (int i = 0; i < plan.Cubes.Count; i++)
        {
            // With three columns, cube 7 lies in row 2, column 1, both counted from 0.
            int r = i / n, c = i % n;
            var o = BoardTemplates.BuildChild(root, BoardTemplates.Cube, Vector3.Zero);
            var s = o.Transform.LocalScale;
            // The cube is stretched to the lane's width and its height follows in proportion, so
            // its shape is kept.
            var d = a * s.Y / s.X;
            o.Transform.LocalScale = new Vector3(a, d, 1);
            // Positions are centres, hence the half height. With StartY -2 and d 0.5, row 0 is
            // centred at -2.25 and row 2 at -3.25, which puts the bottom edge at -3.5.
            o.Transform.LocalPosition = new Vector3(b + a * c, plan.StartY - d * 0.5f - d * r, 0);
            bottom = plan.StartY - d * (r + 1);
            var cube = o.GetComponent<Cube>()!;
            var spec = plan.Cubes[i];
            cube.ColorId = spec.Color;
            cube.HasCoin = spec.HasCoin;
            if (spec.PowerUp != PowerUpId.None) cube.PowerUpId = spec.PowerUp;
            level.Cubes.Add(cube);
        }

        var groundObject = BoardTemplates.BuildChild(root, BoardTemplates.Ground, Vector3.Zero);
        // Half the ground's height below the last row, so that its top edge meets the cubes.
        groundObject.Transform.LocalPosition = new Vector3(0, bottom - groundObject.Transform.LocalScale.Y * 0.5f, 0);
        level.Ground = groundObject.GetComponent<Ground>();

        var startLane = Tintfall.Level.StartLane(n);
        var ballObject = BoardTemplates.BuildChild(root, BoardTemplates.Ball,
            new Vector3(b + a * startLane, Tintfall.Level.GateRowY + BallDropHeight, 0));
        level.Ball = ballObject.GetComponent<Ball>();
    }
}
