/*
 * Checks the camera's mapping between screen pixels and world units, how the main camera is found,
 * and how cameras that draw into textures are listed. Each test builds a headless host and adds
 * cameras to scene objects, whose position and active state decide what the camera shows and
 * whether it is found. Layers are tested from both sides: the mask a camera sees by and the range
 * a renderer accepts.
 */
using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// With half height 5 the 960 pixels cover 10 units, so one unit is 96 pixels and the half
    /// width is 270 / 96 = 2.8125 units.
    /// </summary>
    private static readonly Vector2 Viewport = new(540f, 960f);

    /// <summary>
    /// The last case traced: (378 - 270) / 96 = 1.125 to the right, and (576 - 480) / 96 = 1
    /// downwards, which is -1 because world y grows upwards.
    /// </summary>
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
        // Half height 10 makes the view 20 units high, so a unit is 960 / 20 = 48 pixels and the
        // width is 540 / 48 = 11.25 units.
        Camera camera = host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>(c => c.OrthographicSize = 10f);
        camera.SceneObject.Position = new Vector3(4f, -2f, -10f);

        Assert.Equal(new Vector2(4f, -2f), camera.ScreenToWorld(Viewport / 2f, Viewport));
        Assert.Equal(48f, camera.PixelsPerUnit(Viewport));
        Assert.Equal(new Vector2(11.25f, 20f), camera.ViewSize(Viewport));
        // The point lies 1 unit right of the camera and 2 above it: 48 pixels right of the centre
        // and 96 up, where screen y gets smaller.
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

    [Fact]
    public void Cameras_that_draw_into_textures_are_listed_while_shown_and_their_pictures_get_sizes_screens_can_crop_by()
    {
        using HeadlessHost host = TestEngine.Create();
        host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>();
        SceneObject offscreen = host.Engine.CreateObject("Picture");
        Camera picture = offscreen.AddComponent<Camera>(c =>
        {
            c.TargetTexture = new RenderTexture("RenderTextures/Glow", 256, 128);
            c.CullingMask = 1 << 8;
        });
        var cameras = new List<Camera>();

        host.Engine.Rendering.CollectTextureCameras(cameras);
        // The main camera has no target texture, so it must not be in the list.
        Assert.Same(picture, Assert.Single(cameras));
        Assert.Same(picture, host.Engine.Rendering.FindTextureCamera("RenderTextures/Glow"));
        Assert.Equal(new Vector2(256f, 128f), host.Engine.UI.Assets.ImageSize("RenderTextures/Glow"));
        // The mask has only bit 8 set, so layer 0 is unseen. The main camera keeps the default
        // mask, which includes the top layer, 31.
        Assert.True(picture.Sees(8));
        Assert.False(picture.Sees(0));
        Assert.True(Camera.FindMain(host.Engine)!.Sees(31));

        offscreen.SetActive(false);
        // The list still holds the camera from the first call, so collecting must also clear what
        // was there.
        host.Engine.Rendering.CollectTextureCameras(cameras);
        Assert.Empty(cameras);
        Assert.Null(host.Engine.Rendering.FindTextureCamera("RenderTextures/Glow"));
    }

    /// <summary>
    /// A mask has one bit per layer, 0 to 31; the two cases lie just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_renderer_layer_outside_the_32_a_mask_holds_is_refused(int layer)
    {
        using HeadlessHost host = TestEngine.Create();
        SpriteRenderer sprite = host.Engine.CreateObject("Sprite").AddComponent<SpriteRenderer>();

        Assert.Throws<ArgumentOutOfRangeException>(() => sprite.Layer = layer);
    }
}
