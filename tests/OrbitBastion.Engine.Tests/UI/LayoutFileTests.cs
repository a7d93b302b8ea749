/*
 * Checks that layouts and style sheets written as files become element trees, using real files in
 * a temporary folder. The constructor writes a screen, a card template, a style sheet and a faulty
 * layout, and Dispose removes them, so a test may delete files without harming the next one. A
 * test makes a ResourceStore over that folder and a UiAssets over the store, instantiates a
 * layout, adds it to a panel and updates the panel before it reads styles or sizes. Deleting files
 * between two loads shows which results come from memory.
 */
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public sealed class LayoutFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random last part gives each test a folder
    /// of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ui-layout-tests", Guid.NewGuid().ToString("N"));

    public LayoutFileTests()
    {
        // This creates the parent folder "UI Toolkit" as well, which the writes of Screen.css and
        // Screen.xml below rely on.
        Directory.CreateDirectory(Path.Combine(_root, "UI Toolkit", "Templates"));
        File.WriteAllText(Path.Combine(_root, "UI Toolkit", "Templates", "Card.xml"),
            "<Layout><VisualElement class=\"card\"><Label name=\"card-title\" text=\"Card\" /></VisualElement></Layout>");
        // The card template names no sheet itself. Its 120 px width comes from this sheet, which
        // the screen brings in, so a test of that width also covers styles reaching into a
        // template.
        File.WriteAllText(Path.Combine(_root, "UI Toolkit", "Screen.css"), ".card { width: 120px; } #hello { font-size: 10px; }");
        File.WriteAllText(Path.Combine(_root, "UI Toolkit", "Screen.xml"), """
            <Layout>
              <Style src="UI Toolkit/Screen" />
              <Template name="Card" src="UI Toolkit/Templates/Card" />
              <VisualElement name="list" class="cards d-none" style="flex-direction: row">
                <Instance template="Card" name="first" />
                <Instance template="Card" name="second" />
              </VisualElement>
              <Button name="hello" text="Hi" picking-mode="ignore" enabled="false" />
              <ProgressBar value="30" title="Load" />
            </Layout>
            """);
        // The label carries an attribute the loader rejects. The file is kept apart from the
        // screen so that the other tests never load it.
        File.WriteAllText(Path.Combine(_root, "Bad.xml"), "<Layout><Label colour=\"red\" /></Layout>");
    }

    [Fact]
    public void A_layout_builds_its_tree_with_names_classes_templates_sheets_and_attributes()
    {
        var assets = new UiAssets(new ResourceStore(_root));
        Panel panel = UiTestPanel.Create();
        TemplateContainer screen = assets.LoadLayout("UI Toolkit/Screen").Instantiate();
        panel.Root.Add(screen);
        // Resolved styles and layout rectangles are read below, and they are worked out by this
        // update.
        panel.Update(0f);

        VisualElement list = screen.Q("list");
        Assert.Equal(["cards", "d-none"], list.GetClasses());
        Assert.Equal(FlexDirection.Row, list.ResolvedStyle.FlexDirection);
        Assert.Equal(2, screen.Query<Label>("card-title").Count);
        // Both instances hold a card, so the search goes first to the instance by its name and
        // then to the class inside it.
        VisualElement card = screen.Q("second").Q(className: "card");
        Assert.Equal(120f, card.Layout.Width);
        Button hello = screen.Q<Button>("hello");
        // The first three values come from attributes of the button, the font size from the #hello
        // rule of the sheet.
        Assert.Equal(("Hi", PickingMode.Ignore, false, 10f), (hello.Text, hello.PickingMode, hello.EnabledSelf, hello.ResolvedStyle.FontSize));
        Assert.Equal((30f, "Load"), (screen.Q<ProgressBar>().Value, screen.Q<ProgressBar>().Title));
        // Loading a path twice gives the same object, so the comparison is by reference and not by
        // content.
        Assert.Same(assets.LoadLayout("UI Toolkit/Screen"), assets.LoadLayout("UI Toolkit/Screen"));
    }

    [Fact]
    public async Task Style_sheets_read_ahead_are_the_ones_the_screens_get_without_reading_the_file_again()
    {
        var assets = new UiAssets(new ResourceStore(_root));
        // This must finish before the file is deleted, or the load below would have nothing to
        // read.
        await assets.ReadStyleSheetsAhead(new Logging.Log());
        // Gone from the disk: a sheet that was not read ahead could not be loaded any more.
        File.Delete(Path.Combine(_root, "UI Toolkit", "Screen.css"));

        StyleSheet sheet = assets.LoadStyleSheet("UI Toolkit/Screen");

        Assert.Equal([".card", "#hello"], sheet.Rules.Select(r => r.Selector.ToString()));
        Assert.Same(sheet, assets.LoadStyleSheet("UI Toolkit/Screen"));
        Panel panel = UiTestPanel.Create();
        TemplateContainer screen = assets.LoadLayout("UI Toolkit/Screen").Instantiate();
        panel.Root.Add(screen);
        panel.Update(0f);
        // Only the sheet was deleted; the layout and its template are still read from disk. The
        // width shows that the screen's Style element found the sheet read ahead.
        Assert.Equal(120f, screen.Q("first").Q(className: "card").Layout.Width);
    }

    [Fact]
    public void Engines_on_one_library_share_its_files_and_only_on_the_folder_it_reads()
    {
        var library = new UiAssetLibrary(_root);
        var first = new UiAssets(new ResourceStore(_root), library);
        // Instantiating the screen before the folder goes brings its layout, its template and its
        // sheet into the library.
        first.LoadLayout("UI Toolkit/Screen").Instantiate();
        // The root folder itself stays, since both the later stores and Dispose need it.
        Directory.Delete(Path.Combine(_root, "UI Toolkit"), recursive: true);

        var second = new UiAssets(new ResourceStore(_root), library);
        Panel panel = UiTestPanel.Create();
        TemplateContainer screen = second.LoadLayout("UI Toolkit/Screen").Instantiate();
        panel.Root.Add(screen);
        panel.Update(0f);

        // The same sheet object comes back through two UiAssets, so the sharing happens in the
        // library and not in either of them.
        Assert.Same(first.LoadStyleSheet("UI Toolkit/Screen"), second.LoadStyleSheet("UI Toolkit/Screen"));
        Assert.Equal(120f, screen.Q("first").Q(className: "card").Layout.Width);
        // A fresh library reads the folder as it is now.
        Assert.Throws<FileNotFoundException>(() => new UiAssets(new ResourceStore(_root)).LoadLayout("UI Toolkit/Screen"));
        Assert.Throws<FileNotFoundException>(() => new UiAssets(new ResourceStore(_root)).LoadStyleSheet("UI Toolkit/Screen"));
        Directory.CreateDirectory(Path.Combine(_root, "elsewhere"));
        // The folder exists, so the exception is about the library belonging to another folder and
        // not about a missing one.
        Assert.Throws<ArgumentException>(() => new UiAssets(new ResourceStore(Path.Combine(_root, "elsewhere")), library));
    }

    [Fact]
    public void Missing_elements_layouts_and_attributes_fail_with_their_names()
    {
        var assets = new UiAssets(new ResourceStore(_root));
        TemplateContainer screen = assets.LoadLayout("UI Toolkit/Screen").Instantiate();

        // Q throws when nothing matches and names what was sought, while TryQ returns null for the
        // same search.
        Assert.Contains("'start-button'", Assert.Throws<KeyNotFoundException>(() => screen.Q<Button>("start-button")).Message);
        Assert.Null(screen.TryQ<Button>("start-button"));
        Assert.Contains("'Nowhere'", Assert.Throws<FileNotFoundException>(() => assets.LoadLayout("Nowhere")).Message);
        // Loading and instantiating are both inside the lambda, so the test holds whichever of the
        // two rejects the attribute.
        Assert.Contains("'colour'", Assert.Throws<FormatException>(() => assets.LoadLayout("Bad").Instantiate()).Message);
    }

    /// <summary>
    /// xUnit calls this after each test, also after a failed one.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);
}
