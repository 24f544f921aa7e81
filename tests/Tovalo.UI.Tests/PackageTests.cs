/*
 * Covers the way from a package on disk to built objects: registering and removing packages,
 * finding items by URL or name, and choosing the class that each component is built as. The Bound
 * classes at the top are registered with UiObjectFactory under item URLs; when such an item is
 * built, OnBuilt picks up its parts by index and records what was ready at that moment. Other
 * tests change static settings, namely the branch, the string table and the fonts. Factories, the
 * branch and the strings are set before the objects under test are built, while the font test
 * changes its settings with the objects already on screen.
 */
using Tovalo.Engine.Graphics;

namespace Tovalo.UI.Tests;

// Stand-ins for generated binding classes: fields bound by index in the construction hook.
public sealed class BoundButton : UiButton
{
    /// <summary>
    /// The null! initialisers silence the compiler until OnBuilt assigns the fields; code that runs
    /// earlier, such as a constructor, would see null.
    /// </summary>
    public UiController m_button = null!;
    public UiLoader m_icon = null!;
    public int BuiltCount;
    public bool KindReadyAtHook;
    public string? TextAtHook;

    /// <summary>
    /// The indices follow the order of controllers and children in the Button item, so reordering
    /// them there changes what is bound or makes the cast throw. The flags capture the state at the
    /// time of the hook, which a check made after the build could not tell apart from a later
    /// assignment.
    /// </summary>
    protected override void OnBuilt()
    {
        base.OnBuilt();
        KindReadyAtHook = StateController != null;
        TextAtHook = Text;
        m_button = GetControllerAt(0)!;
        m_icon = (UiLoader)GetChildAt(1)!;
        // Counting, instead of setting a flag, lets the tests notice a hook that runs twice for
        // one object.
        BuiltCount++;
    }
}

public sealed class BoundItem : UiComponent
{
    public UiImage m_pic = null!;
    public UiTransition m_selected = null!;

    protected override void OnBuilt()
    {
        base.OnBuilt();
        m_pic = (UiImage)GetChildAt(0)!;
        m_selected = GetTransitionAt(0)!;
    }
}

public sealed class BoundMain : UiComponent
{
    public UiController m_c1 = null!;
    public BoundButton m_btn = null!;
    public BoundItem m_target = null!;
    public bool ChildrenBuiltFirst;

    protected override void OnBuilt()
    {
        base.OnBuilt();
        m_c1 = GetControllerAt(0)!;
        m_btn = (BoundButton)GetChildAt(3)!;
        m_target = (BoundItem)GetChildAt(4)!;
        // Both children must already have run their own hooks by now, the button exactly once.
        // This is what lets a parent's hook use its children's bound fields.
        ChildrenBuiltFirst = m_btn.BuiltCount == 1 && m_target.m_pic != null;
    }
}

/// <summary>Binds child 0 as a text field, which it is not.</summary>
public sealed class WrongBinding : UiComponent
{
    /// <summary>
    /// The Item component has an image as child 0, as BoundItem shows, so this cast throws
    /// InvalidCastException out of the hook.
    /// </summary>
    protected override void OnBuilt()
    {
        base.OnBuilt();
        _ = (UiTextField)GetChildAt(0)!;
    }
}

public class PackageTests : UiTest
{
    const string ButtonUrl = "ui://fixtur01btn1", ItemUrl = "ui://fixtur01item1", MainUrl = "ui://fixtur01main1";

    /// <summary>
    /// A registration affects objects built after it, so tests call this before creating what they
    /// check. Each factory returns a new instance, since every embedded use needs its own.
    /// </summary>
    static void BindAll()
    {
        UiObjectFactory.Register(ButtonUrl, static () => new BoundButton());
        UiObjectFactory.Register(ItemUrl, static () => new BoundItem());
        UiObjectFactory.Register(MainUrl, static () => new BoundMain());
    }

    [Fact]
    public void Registering_again_keeps_the_package_and_a_removed_one_is_read_afresh()
    {
        var first = UiPackage.AddPackage("Fixture");
        Assert.Same(first, UiPackage.AddPackage("Fixture"));
        Assert.Same(first, UiPackage.GetById("fixtur01"));
        var built = UiPackage.CreateObject("Fixture", "Main");

        // Removal reports whether there was something to remove: true here, false for the second
        // call below. It clears the lookups by name and by id together.
        Assert.True(UiPackage.RemovePackage("Fixture"));
        Assert.Null(UiPackage.GetByName("Fixture"));
        Assert.Null(UiPackage.GetById("fixtur01"));
        Assert.Throws<InvalidOperationException>(() => UiPackage.CreateObject("Fixture", "Main"));
        Assert.False(UiPackage.RemovePackage("Fixture"));

        var again = UiPackage.AddPackage("Fixture");
        Assert.NotSame(first, again);
        // An object built from the removed package outlives it.
        Assert.False(built.IsDisposed);
        Assert.IsType<UiComponent>(UiPackage.CreateObject("Fixture", "Main"));
    }

    [Fact]
    public void Items_are_found_by_url_and_by_name()
    {
        Assert.Equal(MainUrl, UiPackage.GetItemUrl("Fixture", "Main"));
        // The name and the id of an item can differ: dot has the id pic1, and the URL is made from
        // the id.
        Assert.Equal("ui://fixtur01pic1", UiPackage.GetItemUrl("Fixture", "dot"));
        // Looking up a URL gives null for an unknown item or package, whereas creating from an
        // unknown URL, as at the end of this test, throws.
        Assert.Null(UiPackage.GetItemUrl("Fixture", "Nothing"));
        Assert.Null(UiPackage.GetItemUrl("Nowhere", "Main"));

        var fromUrl = UiPackage.CreateObjectFromUrl(ButtonUrl);
        Assert.IsType<UiButton>(fromUrl);
        Assert.Equal(ButtonUrl, fromUrl.ResourceUrl);
        Assert.Equal("Button", fromUrl.PackageItem!.Name);

        var image = Assert.IsType<UiImage>(UiPackage.CreateObject("Fixture", "dot"));
        Assert.Equal("ui/Fixture/dot.svg", image.ImageKey);
        Assert.Equal(new System.Numerics.Vector2(50, 50), image.Size);
        Assert.IsType<UiMovieClip>(UiPackage.CreateObjectFromUrl("ui://fixtur01mc1"));
        Assert.Throws<InvalidOperationException>(() => UiPackage.CreateObjectFromUrl("ui://fixtur01zzz"));
    }

    [Fact]
    public void A_registered_class_is_used_wherever_its_item_is_built()
    {
        Assert.IsNotType<BoundButton>(UiPackage.CreateObjectFromUrl(ButtonUrl)); // before the binder ran
        BindAll();
        UiPackage.AddPackage("Other");

        var main = Assert.IsType<BoundMain>(UiPackage.CreateObject("Fixture", "Main"));
        Assert.True(main.ChildrenBuiltFirst);
        Assert.Same(main.GetChild("btn"), main.m_btn);
        Assert.Same(main.m_btn.GetChild("icon"), main.m_btn.m_icon);
        Assert.Equal("button", main.m_btn.m_button.Name);
        Assert.True(main.m_btn.KindReadyAtHook);
        Assert.Equal("OK", main.m_btn.TextAtHook); // the embedding entry's text is in place before the hook

        Assert.IsType<BoundButton>(UiPackage.CreateObjectFromUrl(ButtonUrl));
        // Holder belongs to another package but embeds items of Fixture, so the registered classes
        // must be found by the embedded item's URL, not by the package being built.
        var holder = (UiComponent)UiPackage.CreateObject("Other", "Holder");
        Assert.IsType<BoundButton>(holder.GetChild("inner"));
        Assert.IsType<BoundItem>(holder.GetChild("drop"));
        // a picture shown from another package is that package's own, drawn under its key
        Assert.Equal("ui/Fixture/box.svg", Child<UiImage>(holder, "shared").ImageKey);
        Assert.Equal(new System.Numerics.Vector2(80, 40), Child<UiImage>(holder, "shared").Size);
        Assert.Equal(3, Child<UiMovieClip>(holder, "sharedClip").FrameCount);

        var loader = Child<UiLoader>(main, "ld");
        // A loader builds its content when given a URL, and it has to go through the same
        // factories.
        loader.Url = ButtonUrl;
        Assert.IsType<BoundButton>(loader.Component);

        var second = Assert.IsType<BoundMain>(UiPackage.CreateObject("Fixture", "Main"));
        Assert.NotSame(main.m_btn, second.m_btn);
        Assert.Equal(1, second.m_btn.BuiltCount);

        BindAll(); // a binder run again changes nothing
        Assert.IsType<BoundMain>(UiPackage.CreateObject("Fixture", "Main"));
    }

    [Fact]
    public void A_class_of_another_kind_or_a_failing_hook_stops_the_build()
    {
        // The Button item needs a UiButton, so a plain UiComponent is refused even though it is a
        // component.
        UiObjectFactory.Register(ButtonUrl, static () => new UiComponent());
        Assert.Throws<InvalidOperationException>(() => UiPackage.CreateObjectFromUrl(ButtonUrl));

        UiObjectFactory.Register(ItemUrl, static () => new WrongBinding());
        // Assert.Throws wants the exact type, so the hook's exception must come through without
        // being wrapped.
        Assert.Throws<InvalidCastException>(() => UiPackage.CreateObjectFromUrl(ItemUrl));
    }

    [Fact]
    public void A_branch_swaps_in_the_variant_items_under_the_original_url()
    {
        // The class is registered under the main item's URL, yet it must also serve the variant
        // that the branch puts in its place.
        UiObjectFactory.Register("ui://fixtur01sign1", static () => new BoundItem2());
        UiPackage.Branch = "English";
        var sign = (UiComponent)UiPackage.CreateObject("Fixture", "Sign");
        Assert.IsType<BoundItem2>(sign);
        Assert.Equal("English", Child<UiTextField>(sign, "t").Text);
        Assert.Equal("ui://fixtur01sign1", sign.ResourceUrl);
        Assert.Equal("ui/Fixture/box.svg", Child<UiImage>(Main(), "pic").ImageKey);

        UiPackage.Branch = "主干"; // a branch the package lacks: the main content
        Assert.Equal("中文", Child<UiTextField>((UiComponent)UiPackage.CreateObject("Fixture", "Sign"), "t").Text);
    }

    /// <summary>
    /// Adds nothing to UiComponent; the branch test needs just a type it can recognise.
    /// </summary>
    public sealed class BoundItem2 : UiComponent;

    [Fact]
    public void The_string_table_translates_authored_texts_by_id()
    {
        // Keys start with the id of the component that holds the text. The embedded button thus
        // takes main1-btn, while a button built on its own takes btn1-title. A further part
        // selects a controller page, as in main1-label-c, or a list entry by index, as in
        // main1-list-0.
        UiStrings.Load("""
            <resources>
              <string name="main1-label">你好</string>
              <string name="btn1-title">按钮</string>
              <string name="main1-btn">好的</string>
              <string name="main1-label-c">第三页</string>
              <string name="main1-list-0">一</string>
            </resources>
            """);
        var main = Main();
        Assert.Equal("你好", Child<UiTextField>(main, "label").Text);
        Assert.Equal("好的", main.GetChild("btn")!.Text);
        Assert.Equal("按钮", UiPackage.CreateObject("Fixture", "Button").Text);
        Assert.Equal("一", Child<UiList>(main, "list").GetChildAt(0)!.Text);
        main.GetController("c1")!.SelectedPage = "c";
        Assert.Equal("第三页", Child<UiTextField>(main, "label").Text);

        Assert.Throws<FormatException>(() => UiStrings.Load("<strings/>"));
        UiStrings.Clear();
        // Main is built anew after Clear, so this shows the authored text returning for new
        // objects and says nothing about those already translated.
        Assert.Equal("Hello", Child<UiTextField>(Main(), "label").Text);
    }

    [Fact]
    public void Texts_draw_with_their_registered_font_or_the_default()
    {
        var main = Main();
        // Draws one frame and returns the font key of the first text command with this text. It
        // throws when the text was not drawn, so a null result means that no font key was given.
        string? FontOf(string text)
        {
            Host.Frame();
            foreach (var c in Host.Runtime.DrawList.Commands)
                if (c.Kind == DrawKind.Text && c.Text == text) return c.Key as string;
            throw new Xunit.Sdk.XunitException("not drawn: " + text);
        }

        // An unregistered font name is passed on as it stands, and a text without a font has no
        // key while no default is set.
        Assert.Equal("Fancy", FontOf("Hello"));
        Assert.Null(FontOf("中文"));
        UiFonts.Register("Fancy", "NotoSans");
        UiFonts.DefaultFont = "Arial";
        Assert.Equal("NotoSans", FontOf("Hello"));
        Assert.Equal("Arial", FontOf("中文"));
        // The default font is itself looked up among the registered names, so Arial now leads to
        // NotoSans.
        UiFonts.Register("Arial", "NotoSans");
        Assert.Equal("NotoSans", FontOf("中文"));
    }

    [Fact]
    public void A_missing_package_file_is_named()
    {
        var e = Assert.Throws<UiPackageException>(() => UiPackage.AddPackage("Nowhere"));
        Assert.StartsWith("ui/Nowhere/package.json", e.Message);
    }
}
