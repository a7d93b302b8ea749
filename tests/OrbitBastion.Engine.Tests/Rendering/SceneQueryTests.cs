/*
 * Checks three things a scene can be asked: which objects a point touches, in what order renderers
 * draw, and which points a trail holds. Each test builds its own headless engine, which is
 * disposed when the test ends, and fills it through the Body and Sprite helpers or a trail
 * component. The point and draw-order queries answer from the current poses without a frame being
 * stepped. Trails depend on frames of 0.1 s, so their tests alternate between moving the object
 * and stepping the engine.
 */
using System.Numerics;
using OrbitBastion.Engine.Physics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests.Rendering;

public class SceneQueryTests
{
    [Fact]
    public void A_point_finds_the_objects_whose_circles_hold_it_nearest_centre_first()
    {
        using HeadlessHost host = TestEngine.Create();
        // Created before the nearer body, so creation order alone can't give the expected result.
        SceneObject far = Body(host, "far", new Vector2(1.5f, 0f), 2f);
        SceneObject near = Body(host, "near", new Vector2(0.2f, 0f), 0.5f);
        SceneObject scaled = Body(host, "scaled", new Vector2(-3f, 0f), 0.5f);
        // The larger scale axis sets the circle's size: 0.5 * 8 = 4 reaches the point 3 away,
        // while the x scale of 1 would leave it out of reach.
        scaled.Transform.LocalScale = new Vector2(1f, 8f);
        SceneObject hidden = Body(host, "hidden", Vector2.Zero, 5f);
        // Its centre lies on the queried point, so it would head the list if inactive objects
        // counted.
        hidden.SetActive(false);
        Body(host, "elsewhere", new Vector2(10f, 10f), 1f);

        var hits = new List<SceneObject>();
        host.Engine.Physics.ObjectsAtPoint(Vector2.Zero, hits);

        Assert.Equal([near, far, scaled], hits);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_deepest_first_then_in_the_order_they_appeared()
    {
        using HeadlessHost host = TestEngine.Create();
        SpriteRenderer front = Sprite(host, order: 5, depth: 0f);
        SpriteRenderer back = Sprite(host, order: -10, depth: 0f);
        SpriteRenderer deep = Sprite(host, order: 0, depth: 10f);
        SpriteRenderer first = Sprite(host, order: 0, depth: 0f);
        SpriteRenderer second = Sprite(host, order: 0, depth: 0f);
        SpriteRenderer gone = Sprite(host, order: 0, depth: 0f);
        gone.Enabled = false;

        // A child's depth is its parents' and its own, however they are turned and moved.
        SpriteRenderer nested = Sprite(host, order: 0, depth: -5f);
        SceneObject holder = host.Engine.CreateObject("holder");
        holder.Position = new Vector3(3f, -2f, 20f);
        holder.Transform.LocalRotation = 45f;
        // Reparenting keeps the local position, so the depth becomes 20 - 5 = 15 and the sprite
        // moves ahead of the one at 10.
        nested.SceneObject.SetParent(holder);

        var order = new List<Renderer>();
        host.Engine.Rendering.CollectInDrawOrder(order);

        Assert.Equal(15f, nested.Transform.Depth, 4);
        Assert.Equal(nested.Transform.Position.Z, nested.Transform.Depth, 4);
        // Sorting order decides first (-10, 0, 5), then depth within order 0 (15, 10, 0, 0), and
        // creation order settles the last tie. The disabled renderer is absent.
        Assert.Equal<Renderer>([back, nested, deep, first, second, front], order);
    }

    [Fact]
    public void A_trail_keeps_the_path_of_its_object_for_its_time_and_starts_afresh_when_shown_again()
    {
        using HeadlessHost host = TestEngine.Create();
        TrailRenderer trail = host.Engine.CreateObject("shot").AddComponent<TrailRenderer>(t =>
        {
            // A lifetime between two frame steps keeps rounding out of the result: a point aged
            // 0.3 s stays and one aged 0.4 s goes.
            t.Time = 0.35f;
            t.MinVertexDistance = 0.1f;
        });

        for (int i = 1; i <= 3; i++)
        {
            trail.SceneObject.Position = new Vector3(i, 0f, 0f);
            host.Engine.Frames(1);
        }

        host.Engine.Frames(1); // standing still adds nothing
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector2(3f, 0f), trail.GetPoint(0, out float newest));
        Assert.Equal(new Vector2(1f, 0f), trail.GetPoint(2, out float oldest));
        Assert.True(newest < oldest);

        // The first point, laid in frame 1, is now 0.4 s old and drops out.
        host.Engine.Frames(1);
        Assert.Equal(2, trail.PointCount);

        trail.SceneObject.SetActive(false);
        // Moved while hidden, so a trail that kept its old points would still hold those near x =
        // 3.
        trail.SceneObject.Position = new Vector3(50f, 0f, 0f);
        trail.SceneObject.SetActive(true);
        host.Engine.Frames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector2(50f, 0f), trail.GetPoint(0, out _));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(20, 20)]
    [InlineData(40, 30)]
    public void A_long_trail_keeps_its_points_in_order_up_to_its_capacity(int frames, int kept)
    {
        using HeadlessHost host = TestEngine.Create();
        TrailRenderer trail = host.Engine.CreateObject("beam").AddComponent<TrailRenderer>(t =>
        {
            t.Capacity = 30;
            // Far longer than the 4 s of the longest case, so capacity alone can remove points.
            t.Time = 100f;
            t.MinVertexDistance = 0.1f;
        });

        for (int i = 1; i <= frames; i++)
        {
            trail.SceneObject.Position = new Vector3(i, 0f, 0f);
            host.Engine.Frames(1);
        }

        Assert.Equal(kept, trail.PointCount);
        for (int index = 0; index < kept; index++)
        {
            // Index 0 is the newest point. With 40 frames and 30 kept, index 29 is x = 11, so the
            // ten oldest were dropped.
            Assert.Equal(new Vector2(frames - index, 0f), trail.GetPoint(index, out _));
        }
    }

    private static SceneObject Body(HeadlessHost host, string name, Vector2 at, float radius)
    {
        SceneObject body = host.Engine.CreateObject(name);
        body.Position = new Vector3(at, 0f);
        body.AddComponent<CircleCollider>(c => c.Radius = radius);
        return body;
    }

    private static SpriteRenderer Sprite(HeadlessHost host, int order, float depth)
    {
        SceneObject item = host.Engine.CreateObject("sprite");
        item.Position = new Vector3(0f, 0f, depth);
        return item.AddComponent<SpriteRenderer>(s => s.SortingOrder = order);
    }
}
