using System.Numerics;
using OrbitBastion.Engine.Rendering;

namespace OrbitBastion.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Viewport = new(540f, 960f);

    [Theory]
    // screen x, y → world x, y for a camera of half height 5 at (0, 0)
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, -2.8125f, 5f)]
    [InlineData(540f, 960f, 2.8125f, -5f)]
    [InlineData(270f, 0f, 0f, 5f)]
    [InlineData(378f, 576f, 1.125f, -1f)]
    public void Screen_pixels_map_to_the_world_with_y_up_and_the_view_centred(float sx, float sy, float wx, float wy)
    {
        using HeadlessHost host = TestEngine.Create();
        Camera camera = host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>();

        Vector2 world = camera.ScreenToWorld(new Vector2(sx, sy), Viewport);

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Vector2 back = camera.WorldToScreen(world, Viewport);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void The_view_follows_the_camera_object_and_its_size()
    {
        using HeadlessHost host = TestEngine.Create();
        Camera camera = host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>(c => c.OrthographicSize = 10f);
        camera.SceneObject.Position = new Vector3(4f, -2f, -10f);

        Assert.Equal(new Vector2(4f, -2f), camera.ScreenToWorld(Viewport / 2f, Viewport));
        Assert.Equal(48f, camera.PixelsPerUnit(Viewport));
        Assert.Equal(new Vector2(11.25f, 20f), camera.ViewSize(Viewport));
        Assert.Equal(new Vector2(270f + 48f, 480f - 96f), camera.WorldToScreen(new Vector2(5f, 0f), Viewport));
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0f);
    }

    [Fact]
    public void The_main_camera_is_found_by_its_object_name_and_only_while_active()
    {
        using HeadlessHost host = TestEngine.Create();
        host.Engine.CreateObject("Other Camera").AddComponent<Camera>();
        Assert.Null(Camera.FindMain(host.Engine));

        Camera main = host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>();
        Assert.Same(main, Camera.FindMain(host.Engine));

        main.SceneObject.SetActive(false);
        Assert.Null(Camera.FindMain(host.Engine));
    }
}
