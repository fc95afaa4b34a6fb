using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// A scene holding every interface image and world sprite the engine names, and every look on a cube. Drawn by the render check after its own scene: the renderer warns about any name it cannot draw, and the
/// window test reads those warnings.
/// </summary>
public static class EveryName
{
    public const string UnknownWarning = "Unknown";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 0f, 12f);
        cameraObject.AddComponent<Camera>();

        var canvas = Ui.CreateCanvas(scene, "Canvas");
        int i = 0;
        foreach (var name in SpriteNames.Interface)
        {
            var image = Ui.Image(canvas.SceneObject, name, Color.White, name);
            image.RectTransform.SetAnchor(AnchorPreset.TopLeft).SetSize(60, 60).SetPosition(40 + 70 * (i % 14), -40 - 70 * (i / 14));
            i++;
        }
        i = 0;
        foreach (var name in SpriteNames.World)
        {
            var sprite = scene.CreateObject(name).AddComponent<SpriteRenderer>();
            sprite.Transform.Position = new Vector3(-4f + 0.6f * (i % 14), 1f - 0.6f * (i / 14), 0f);
            sprite.Sprite = name;
            sprite.Size = new Vector2(0.5f);
            i++;
        }
        int j = 0;
        foreach (var look in LookNames.All)
        {
            var cube = scene.CreateObject(look).AddComponent<MeshRenderer>();
            cube.Transform.Position = new Vector3(-4f + j++, -3f, 0f);
            cube.Size = new Vector3(0.8f);
            cube.Material.Look = look;
        }
    }
}
