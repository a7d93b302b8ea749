/*
 * Plays frames on a HeadlessHost and counts how many of them FramePacing asks to have drawn. Each
 * frame runs in a fixed order: apply the change, advance the host, ask ShouldDraw, and call Drawn
 * only if the frame was drawn, because later changes are measured against what was drawn last.
 * Small changes therefore add up until they are worth a frame, and the expected counts follow from
 * the size of the change per frame, with some margin. Scene supplies a ship, a sky and
 * switched-off particles; two tests add a screen element on top.
 */
using System.Numerics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Tests.Rendering;

/// <summary>Which frames of a scene are drawn: as often as what changes needs, never less.</summary>
public sealed class FramePacingTests
{
    private const int Frames = 120;
    private static readonly PlayArea Area = new(0, 0, 540, 960);

    // At the default camera a world unit is 96 pixels; a frame is 1/60 s.
    public static TheoryData<string, float, int, int> Changes => new()
    {
        // what changes, by how much a frame (pixels, degrees, alpha or sky pixels), drawn frames at least, at most
        { "nothing", 0f, 4, 6 },
        { "position", 0.1f, 20, 26 },
        { "position", 0.3f, 55, 62 },
        { "position", 2f, Frames, Frames },
        { "rotation", 0.1f, 20, 26 },
        { "alpha", 0.004f, 20, 26 },
        { "sky", 0.1f, 20, 26 },
        { "particles", 0f, Frames, Frames },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_once_what_it_shows_moved_half_a_pixel_or_changed_colour_by_a_step(string what, float step, int least, int most)
    {
        using var host = new HeadlessHost();
        Scene scene = Scene.Build(host);
        // Each case turns the step into the unit of the property it moves: pixels / 96 for world
        // units, pixels / 960 for the sky's scroll. For the rotation, the edge lies 48 pixels from
        // the centre, and 48 × π / 180 = 0.8378 pixels a degree.
        Action change = what switch
        {
            "nothing" => () => { },
            "position" => () => scene.Ship.Transform.Position += new Vector3(step / 96f, 0f, 0f),
            // The ship is 96 pixels wide: one degree turns its edge by 0.84 pixels.
            "rotation" => () => scene.Ship.Transform.Rotation += step / 0.8378f,
            "alpha" => () => scene.Ship.Color = scene.Ship.Color with { A = scene.Ship.Color.A - step },
            "sky" => () => scene.Sky.Scroll += new Vector2(step / 960f, 0f),
            "particles" => () => { },
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        // The particles move by themselves once active, so this case needs no change per frame,
        // only the switch before playing starts.
        if (what == "particles")
        {
            scene.Sparks.SceneObject.SetActive(true);
        }

        int drawn = Play(host, new FramePacing(), Frames, change);

        Assert.InRange(drawn, least, most);
    }

    [Fact]
    public void A_fast_scene_that_comes_to_a_stop_is_no_longer_drawn_after_the_longest_unchecked_run()
    {
        using var host = new HeadlessHost();
        Scene scene = Scene.Build(host);
        var pacing = new FramePacing();

        // 0.05 world units are 4.8 pixels, far over the half pixel, so each of these frames must
        // be drawn.
        int moving = Play(host, pacing, Frames, () => scene.Ship.Transform.Position += new Vector3(0.05f, 0f, 0f));
        // The same pacing goes on, so the still run starts with whatever it concluded from the
        // fast one; a new instance would not test the stop.
        int still = Play(host, pacing, Frames, () => { });

        Assert.Equal(Frames, moving);
        Assert.InRange(still, 1, FramePacing.LongestUncheckedRun + 5);
    }

    [Fact]
    public void A_pointer_moving_over_a_still_world_is_drawn_every_frame_over_the_world_drawn_once_until_the_world_moves()
    {
        using var host = new HeadlessHost();
        Scene scene = Scene.Build(host);
        VisualElement pointer = new() { Name = "pointer" };
        pointer.Style.Position = Position.Absolute;
        pointer.Style.Width = 40f;
        pointer.Style.Height = 40f;
        pointer.Style.BackgroundColor = new UiColor(1f, 0.8f, 0.4f, 0.35f);
        host.Engine.CreateObject("document").AddComponent<UIDocument>().RootVisualElement.Add(pointer);
        var pacing = new FramePacing();
        int worldDrawn = 0;
        int drawn = 0;
        // Does the same as Play, but also decides whether the world under the pointer is drawn
        // again, and counts that separately.
        void Frame(Action change)
        {
            change();
            host.Frames(1);
            if (pacing.ShouldDraw(host.Engine, Area, worldOnly: false, host.Step, mustDraw: false))
            {
                drawn++;
                // The host draws the world only when the pacing cannot vouch for it.
                bool world = !pacing.WorldStill;
                worldDrawn += world ? 1 : 0;
                // Passing false for worldDrawn keeps the world's reference at its last real
                // drawing. If a frame that only moved the pointer reset it, the ship's creep would
                // never add up to half a pixel.
                pacing.Drawn(host.Engine, Area, worldOnly: false, worldDrawn: world);
            }
        }

        // The pointer nods two pixels a frame; the ship creeps by a tenth of one, seen only once it adds up.
        for (int i = 0; i < Frames; i++)
        {
            Frame(() =>
            {
                // The offset runs from 0 to 30 pixels and jumps back, so it differs from one frame
                // to the next; dividing by the scale turns pixels into panel units.
                pointer.Style.Left = (i % 16) * 2f / Scale(host);
                scene.Ship.Transform.Position += new Vector3(0.1f / 96f, 0f, 0f);
            });
        }

        Assert.InRange(drawn, Frames - 2, Frames);
        // Against the world as last drawn, not as last shown: a creep of 0.1 px a frame redraws it every fifth frame.
        Assert.InRange(worldDrawn, (Frames / 5) - 2, (Frames / 5) + 6);

        // Only the counters start again; the pacing keeps its state. The pointer now rests and the
        // ship moves two pixels a frame, so a drawn frame must always include the world.
        worldDrawn = drawn = 0;
        for (int i = 0; i < Frames; i++)
        {
            Frame(() => scene.Ship.Transform.Position += new Vector3(2f / 96f, 0f, 0f));
        }

        Assert.Equal(drawn, worldDrawn);
    }

    /// <summary>
    /// Sliding follows the same arithmetic as the ship's position: 0.1 pixels a frame gives about
    /// 24 drawn frames. The fade loses 0.002 alpha a frame, only half a step of 255, and still must
    /// be drawn each time, unlike the ship's slow fade; after 120 frames it is at 0.76, so the part
    /// stays visible.
    /// </summary>
    [Theory]
    [InlineData("slides", 0.1f, 20, 26)]
    [InlineData("slides", 0.3f, 55, 62)]
    [InlineData("fades", 0f, Frames, Frames)]
    public void A_screen_part_that_slides_is_drawn_once_it_slid_half_a_pixel_and_one_that_fades_every_frame(string how, float pixels, int least, int most)
    {
        using var host = new HeadlessHost();
        Scene.Build(host);
        VisualElement part = new() { Name = "part" };
        part.Style.Position = Position.Absolute;
        part.Style.Width = 40f;
        part.Style.Height = 40f;
        part.Style.BackgroundColor = new UiColor(1f, 0.8f, 0.4f, 1f);
        host.Engine.CreateObject("document").AddComponent<UIDocument>().RootVisualElement.Add(part);
        float left = 0f;
        float alpha = 1f;

        int drawn = Play(host, new FramePacing(), Frames, () =>
        {
            if (how == "slides")
            {
                left += pixels / Scale(host);
                part.Style.Left = left;
            }
            else
            {
                alpha -= 0.002f;
                part.Style.BackgroundColor = new UiColor(1f, 0.8f, 0.4f, alpha);
            }
        });

        Assert.InRange(drawn, least, most);
    }

    /// <summary>
    /// Needs a document to have been added first, since it reads the panel of the first one.
    /// </summary>
    private static float Scale(HeadlessHost host) => host.Engine.UI.Documents[0].Panel.Scale;

    /// <summary>
    /// Returns the number of frames drawn. The pacing comes from the caller, so that two runs can
    /// share one.
    /// </summary>
    private static int Play(HeadlessHost host, FramePacing pacing, int frames, Action change)
    {
        int drawn = 0;
        for (int i = 0; i < frames; i++)
        {
            change();
            host.Frames(1);
            if (pacing.ShouldDraw(host.Engine, Area, worldOnly: false, host.Step, mustDraw: false))
            {
                drawn++;
                pacing.Drawn(host.Engine, Area, worldOnly: false);
            }
        }

        return drawn;
    }

    private sealed record Scene(SpriteRenderer Ship, SkyLayerRenderer Sky, ParticleSystem Sparks)
    {
        public static Scene Build(HeadlessHost host)
        {
            host.Engine.CreateObject(Camera.MainCameraName).AddComponent<Camera>();
            SkyLayerRenderer sky = host.Engine.CreateObject("Sky").AddComponent<SkyLayerRenderer>(l => l.SortingOrder = -10);
            SpriteRenderer ship = host.Engine.CreateObject("Ship").AddComponent<SpriteRenderer>(s => s.Color = new Color(0.4f, 0.7f, 1f, 1f));
            SceneObject sparks = host.Engine.CreateObject("Sparks");
            // Switched off before the component is added, so that no particles move in the other
            // cases; moving ones would have every frame drawn and hide what is being measured.
            sparks.SetActive(false);
            ParticleSystem system = sparks.AddComponent<ParticleSystem>(p => p.EmissionRate = 30f);
            return new Scene(ship, sky, system);
        }
    }
}
