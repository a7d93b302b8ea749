/*
 * Checks the order in which the renderer collection hands out what is to be drawn. A random scene
 * is changed step by step through Change, collected, and compared with FullSort, which works the
 * order out again from the renderers' own state. The list of all sprites keeps hidden and
 * destroyed ones too, so the comparison also shows that those are left out. A smaller test pins
 * down what happens to a renderer that is hidden and shown again between two collections.
 */
using System.Numerics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// The order kept from frame to frame must be exactly what sorting every shown renderer afresh gives:
    /// by sorting order, deepest first, then in the order they were shown. Scenes change at random between
    /// collections — renderers shown, hidden, destroyed, moved in depth directly or through a parent,
    /// re-ordered, re-parented, slid in the plane, and now and then the whole scene re-stacked at once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_kept_order_matches_a_full_sort_of_the_shown_renderers(int seed)
    {
        using HeadlessHost host = TestEngine.Create();
        // Seeded, so a failing case repeats with the same changes.
        var random = new Random(seed);
        var holders = new List<SceneObject>();
        var all = new List<SpriteRenderer>();
        // The same list is passed at each step, so leftovers from the step before would break the
        // comparison.
        var collected = new List<Renderer>();
        for (int i = 0; i < 4; i++)
        {
            holders.Add(host.Engine.CreateObject($"holder-{i}"));
        }

        for (int step = 0; step < 400; step++)
        {
            // Now and then a long stretch of showing and hiding without drawing, as a headless run has.
            bool stretch = step % 150 == 149;
            // Stretches fall on steps 149 and 299. Other steps make 0 to 11 changes, and 0 covers
            // collecting an unchanged scene.
            int changes = stretch ? 1500 : random.Next(0, 12);
            for (int c = 0; c < changes; c++)
            {
                Change(host, random, holders, all, showingOnly: stretch);
            }

            host.Engine.Rendering.CollectInDrawOrder(collected);
            Assert.Equal(FullSort(all), collected);
        }

        // Guards the test itself: without destroyed sprites and a fair number of shown ones, the
        // comparisons above would prove little.
        Assert.Contains(all, r => r.IsDestroyed);
        Assert.True(all.Count(r => r.IsActiveAndEnabled) > 20, "the scene should have grown");
    }

    [Fact]
    public void A_renderer_hidden_and_shown_again_between_frames_draws_once_as_the_newest_of_its_equals()
    {
        using HeadlessHost host = TestEngine.Create();
        SpriteRenderer first = Sprite(host, "first");
        SpriteRenderer second = Sprite(host, "second");
        var order = new List<Renderer>();
        host.Engine.Rendering.CollectInDrawOrder(order);

        // Both sprites share sorting order 0 and depth 0, so only the order of showing separates
        // them. Showing the first again moves it behind the second, and its earlier place must not
        // remain as a duplicate.
        first.Enabled = false;
        first.Enabled = true;
        host.Engine.Rendering.CollectInDrawOrder(order);

        Assert.Equal<Renderer>([second, first], order);
    }

    /// <summary>
    /// Makes one random change to the scene. A pick that lands on a destroyed sprite, or on none
    /// while the list is empty, changes nothing, so a step may do less than its count says.
    /// </summary>
    private static void Change(HeadlessHost host, Random random, List<SceneObject> holders, List<SpriteRenderer> all, bool showingOnly)
    {
        // Few distinct depths and orders, so that ties are common.
        float Depth() => random.Next(-2, 3);
        // Can return a destroyed sprite, since none is taken out of the list; the patterns in the
        // cases below reject both that and null.
        SpriteRenderer? Any() => all.Count == 0 ? null : all[random.Next(all.Count)];
        // The upper bound is exclusive: a stretch draws 2 or 3, the two ways of hiding and
        // showing, and otherwise 0 to 9, where 9 goes to the default case.
        switch (showingOnly ? random.Next(2, 4) : random.Next(10))
        {
            case 0:
            case 1:
                SpriteRenderer made = Sprite(host, "sprite", random.Next(-1, 2), Depth());
                // About one new sprite in three goes under a holder, so that later changes to the
                // holder reach it.
                if (random.Next(3) == 0)
                {
                    made.SceneObject.SetParent(holders[random.Next(holders.Count)]);
                }

                all.Add(made);
                break;
            case 2:
                if (Any() is { IsDestroyed: false } toggled)
                {
                    toggled.Enabled = !toggled.Enabled;
                }

                break;
            case 3:
                if (Any() is { IsDestroyed: false } hidden)
                {
                    hidden.SceneObject.SetActive(!hidden.SceneObject.ActiveSelf);
                }

                break;
            case 4:
                if (Any() is { IsDestroyed: false } moved)
                {
                    Transform pose = moved.SceneObject.Transform;
                    // Depth is changed both through the position alone and through the whole pose,
                    // as each way must lead to a re-sort.
                    if (random.Next(2) == 0)
                    {
                        pose.LocalPosition = pose.LocalPosition with { Z = Depth() };
                    }
                    else
                    {
                        pose.SetLocalPose(pose.LocalPosition with { Z = Depth() }, pose.LocalRotation, pose.LocalScale);
                    }
                }

                break;
            case 5:
                SceneObject holder = holders[random.Next(holders.Count)];
                // One change to a holder shifts the depth of all its children or toggles whether
                // they are shown, without touching the children themselves.
                if (random.Next(2) == 0)
                {
                    holder.Transform.LocalPosition = new Vector3(0f, 0f, Depth());
                }
                else
                {
                    holder.SetActive(!holder.ActiveSelf);
                }

                break;
            case 6:
                if (Any() is { IsDestroyed: false } reordered)
                {
                    reordered.SortingOrder = random.Next(-1, 2);
                }

                break;
            case 7:
                if (Any() is { IsDestroyed: false } adopted)
                {
                    // Null takes the sprite out of its holder, which can also change its depth or
                    // show it again.
                    adopted.SceneObject.SetParent(random.Next(3) == 0 ? null : holders[random.Next(holders.Count)]);
                }

                break;
            case 8:
                if (Any() is { IsDestroyed: false } destroyed && random.Next(3) == 0)
                {
                    // The sprite stays in the list, so FullSort has to drop it because it is no
                    // longer active.
                    destroyed.SceneObject.Destroy();
                }

                break;
            default:
                if (Any() is { IsDestroyed: false } slid)
                {
                    // In the plane only: nothing to re-sort.
                    slid.SceneObject.Transform.LocalPosition += new Vector3(0.5f, -0.25f, 0f);
                }

                if (random.Next(20) == 0)
                {
                    // Every depth turned round at once: far more moves than an insertion pass should make.
                    foreach (SpriteRenderer renderer in all.Where(r => !r.IsDestroyed))
                    {
                        Transform t = renderer.SceneObject.Transform;
                        // Negating the depth reverses the order, and the random 0 or 1 creates new
                        // ties and breaks old ones.
                        t.LocalPosition = t.LocalPosition with { Z = -t.LocalPosition.Z + random.Next(2) };
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The second OrderBy sorts afresh, but LINQ's sort is stable, so Sequence still decides
    /// between equals. For example, of two sprites with order 0 and depth 1, the one with the lower
    /// Sequence comes first, and both come before a sprite with order 0 and depth 0.
    /// </summary>
    private static List<Renderer> FullSort(List<SpriteRenderer> all) =>
        all.Where(r => r.IsActiveAndEnabled)
            .OrderBy(r => r.Sequence)
            .OrderBy(r => r.SortingOrder)
            .ThenByDescending(r => r.Transform.Depth)
            .Cast<Renderer>()
            .ToList();

    /// <summary>
    /// Sets the depth before the renderer is added and the sorting order while it is being added,
    /// so the sprite has both before any collection.
    /// </summary>
    private static SpriteRenderer Sprite(HeadlessHost host, string name, int order = 0, float depth = 0f)
    {
        SceneObject item = host.Engine.CreateObject(name);
        item.Position = new Vector3(0f, 0f, depth);
        return item.AddComponent<SpriteRenderer>(s => s.SortingOrder = order);
    }
}
