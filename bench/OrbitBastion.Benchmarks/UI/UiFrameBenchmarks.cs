using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Benchmarks;

/// <summary>
/// Style resolution, layout and draw-list building of a 500-element screen; with <see cref="Rich"/> every
/// price is a rich text with an inline currency icon and a smaller amount.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const string Css = """
        .list { flex-direction: row; flex-wrap: wrap; padding: 10px; }
        .card { width: 200px; height: 120px; margin: 6px; background-color: #223355; border-radius: 12px; border-width: 2px; border-color: #4466aa; }
        .card > .title { font-size: 24px; color: #ffffff; }
        .card .price { font-size: 20px; color: #ffd36b; }
        .card:hover { background-color: #334466; }
        .selected .title { color: #00ff00; }
        .d-none { display: none; }
        """;

    [Params(false, true)]
    public bool Rich { get; set; }

    private Panel _panel = null!;
    private VisualElement _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _panel = new Panel(new FixedWidthTextMeasurer(), new Vector2(1080, 1920))
        {
            InlineSprites = name => name == "StarOre" ? "Images/UI/Currency/StarOre" : null,
        };
        _panel.Root.AddStyleSheet(StyleSheet.Parse(Css));
        _list = new VisualElement();
        _list.AddToClassList("list");
        _panel.Root.Add(_list);
        // 125 cards × (card + title + price + icon) = 500 elements.
        for (int i = 0; i < 125; i++)
        {
            var card = new VisualElement { Name = $"card-{i}" };
            card.AddToClassList("card");
            var title = new Label($"Card number {i}");
            title.AddToClassList("title");
            var price = Rich
                ? new Label($"<sprite name=\"StarOre\"> <size=16px>{i * 10}</size> ore") { EnableRichText = true }
                : new Label($"{i * 10} ore");
            price.AddToClassList("price");
            var icon = new VisualElement();
            icon.AddToClassList("icon");
            card.Add(title);
            card.Add(price);
            card.Add(icon);
            _list.Add(card);
        }

        _panel.Update(0f);
    }

    /// <summary>A class on the list changes: all 500 elements restyle, lay out and draw again.</summary>
    [Benchmark]
    public void AfterAChange()
    {
        _list.ToggleInClassList("selected");
        _panel.Update(0.016f);
    }

    /// <summary>Nothing changed: nothing is recomputed.</summary>
    [Benchmark]
    public void NothingChanged() => _panel.Update(0.016f);
}
