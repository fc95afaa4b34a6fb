using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// What the renderer leaves out as unseen must be what the camera cannot show: every point the camera puts on the
/// play area is kept, and a sphere is dropped only when all of it lies off the area.
/// </summary>
public sealed class ViewVolumeTests
{
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 960, 540)]
    [InlineData(true, 540, 960)]
    public void A_point_is_kept_exactly_when_the_camera_shows_it(bool orthographic, int width, int height)
    {
        using var host = new EngineHost(new Platform { Screen = new FixedScreen(width, height) });
        var eye = host.PersistentScene.CreateObject("Main Camera");
        eye.Transform.Position = new Vector3(0.4f, 3f, 14f);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.15f, -0.35f, 0.05f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 57f;
        camera.Near = 0.5f;
        camera.Far = 60f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        var volume = new CameraView(camera).Volume(new PlayArea(0, 0, width, height));

        var random = new Random(11);
        int shown = 0, hidden = 0;
        for (int i = 0; i < 4000; i++)
        {
            float depth = random.NextSingle() * 75f - 5f, reach = MathF.Abs(depth) * 0.9f + 8f;
            var point = eye.Transform.Position + eye.Transform.Forward * depth
                + eye.Transform.Right * (random.NextSingle() * 2f - 1f) * reach + eye.Transform.Up * (random.NextSingle() * 2f - 1f) * reach;
            var screen = camera.WorldToScreenPoint(point);
            // Points right on an edge could go either way by rounding; the check is about the clear cases.
            const float Margin = 2f;
            bool inside = screen.Z > camera.Near + 0.05f && screen.Z < camera.Far - 0.05f
                && screen.X > Margin && screen.X < width - Margin && screen.Y > Margin && screen.Y < height - Margin;
            bool outside = screen.Z < camera.Near - 0.05f || screen.Z > camera.Far + 0.05f
                || screen.X < -Margin || screen.X > width + Margin || screen.Y < -Margin || screen.Y > height + Margin;
            if (inside)
            {
                shown++;
                Assert.True(volume.MayShow(point, 0f), $"{point} is on screen at {screen} but was left out");
            }
            else if (outside)
            {
                hidden++;
                Assert.False(volume.MayShow(point, 0f), $"{point} is off screen at {screen} but was kept");
            }
        }
        Assert.True(shown > 100 && hidden > 100, $"the sample should hold both kinds ({shown} shown, {hidden} hidden)");
    }

    [Fact]
    public void A_sphere_reaching_into_the_view_from_beside_or_behind_it_is_kept()
    {
        using var host = new EngineHost(new Platform { Screen = new FixedScreen(540, 960) });
        var eye = host.PersistentScene.CreateObject("Main Camera");
        eye.Transform.Position = new Vector3(0f, 0f, 10f);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
        var camera = eye.AddComponent<Camera>();
        var volume = new CameraView(camera).Volume(new PlayArea(0, 0, 540, 960));
        var forward = eye.Transform.Forward;
        var right = eye.Transform.Right;
        float halfWidth = 10f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 540f / 960f;
        var ahead = eye.Transform.Position + forward * 10f;

        // Centred just past the right edge: kept while it reaches back over the edge, dropped once it does not.
        Assert.True(volume.MayShow(ahead + right * (halfWidth + 0.5f), 0.6f));
        Assert.False(volume.MayShow(ahead + right * (halfWidth + 0.5f), 0.3f));
        // Centred behind the near plane but reaching through it.
        Assert.True(volume.MayShow(eye.Transform.Position - forward * 0.5f, 1f));
        Assert.False(volume.MayShow(eye.Transform.Position - forward * 2f, 1f));
    }
}
