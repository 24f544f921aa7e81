/*
 * Checks on the real UI packages that created objects are instances of their binding classes and
 * that their m_ fields hold their own children, controllers and transitions. AssertBoundToItself
 * does the field check by reflection for several tests. Tests that create objects first open a
 * PackageRun, which clears the static package and factory registries, fills them, and clears them
 * again on Dispose, so objects must be created within its lifetime. The registry test compares
 * only names and binder delegates and needs no run.
 */
using System.Reflection;
using Tovalo.UI;
using UITovalo;

namespace Tovalo.Game.Tests.Packages;

/// <summary>The binding classes on the real packages: embedded components are instances of their classes with their
/// own fields, instances are independent, and binding again changes nothing.</summary>
public class PackageBindingTests
{
    /// <summary>
    /// DeclaredOnly leaves out inherited fields, so only those the class itself declares are
    /// checked.
    /// </summary>
    static IEnumerable<FieldInfo> BoundFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(f => f.Name.StartsWith("m_", StringComparison.Ordinal));

    /// <summary>Every bound field is set, with an object of the field's type that belongs to this instance.</summary>
    static void AssertBoundToItself(UiComponent c)
    {
        var fields = BoundFields(c.GetType()).ToArray();
        // A class without m_ fields would otherwise pass, because the loop would have nothing to
        // check.
        Assert.NotEmpty(fields);
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            Assert.True(value != null, $"{c.GetType().Name}.{f.Name} is not bound");
            Assert.IsAssignableFrom(f.FieldType, value);
            // Each kind names its owner through a different member. A value of another type gets
            // only the null and type checks above.
            switch (value)
            {
                case UiObject o: Assert.True(o.Parent == c, $"{c.GetType().Name}.{f.Name} is not a child of this instance"); break;
                case UiController k: Assert.Same(c, k.Parent); break;
                case UiTransition t: Assert.Same(c, t.Owner); break;
            }
        }
    }

    [Fact]
    public void An_embedded_button_is_an_instance_of_its_class_with_its_own_fields_as_one_made_by_CreateInstance()
    {
        using var run = new PackageRun();
        var win = UI_UIWin.CreateInstance();
        var made = UI_Button.CreateInstance();

        foreach (var button in new[] { win.m_btnNext, win.m_btnBack, win.m_btnReplay })
        {
            Assert.IsType<UI_Button>(button);
            AssertBoundToItself(button);
            Assert.Equal(made.m_icon.GetType(), button.m_icon.GetType());
            // Page names are compared element by element, so their order counts too.
            Assert.Equal(made.m_button.PageNames, button.m_button.PageNames);
        }
        Assert.NotSame(win.m_btnNext.m_icon, win.m_btnBack.m_icon);
        AssertBoundToItself(made);
        AssertBoundToItself(win);
    }

    [Fact]
    public void The_level_hud_in_a_level_root_view_is_an_instance_of_its_class_with_its_own_fields()
    {
        // no level package exists yet: a small root view of a level embeds the HUD and the input blocker by URL
        var assets = Path.Combine(Path.GetTempPath(), "tovalo-level-view-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The main package must be copied as well: PackageRun registers and binds it from the
            // assets root it is given, and the fixture embeds its components. LevelView is not
            // added by PackageRun in that case, so the test adds it by hand.
            CopyFolder(Path.Combine(PackageRun.UiFolder, "UITovalo"), Path.Combine(assets, "ui", "UITovalo"));
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "Packages", "Fixtures", "ui", "LevelView"), Path.Combine(assets, "ui", "LevelView"));
            Directory.CreateDirectory(Path.Combine(assets, "resources"));
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder.
            using var run = new PackageRun(assets);
            UiPackage.AddPackage("LevelView");

            var view = (UiComponent)UiPackage.CreateObject("LevelView", "levelfixture");
            var hud = Assert.IsType<UI_UILevel>(view.GetChild("UI"));
            AssertBoundToItself(hud);
            Assert.IsType<UI_Button>(hud.m_BtnPause);
            AssertBoundToItself(hud.m_BtnPause);
            Assert.IsType<UI_compTrash>(hud.m_comTrash);
            Assert.Equal("selected", hud.m_comTrash.m_selected.Name);
            Assert.Equal(["guide1", "guide2", "guide3", "guide4", "guide5"], hud.Transitions.Select(t => t.Name));
            var block = Assert.IsType<UI_block>(view.GetChild("block"));
            Assert.False(block.Visible); // the embedding entry's own values apply to the instance
        }
        finally
        {
            // If copying failed before the folder was made, an unguarded Delete would throw and
            // hide the first error.
            if (Directory.Exists(assets)) Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void Two_main_menus_are_independent_each_bound_to_its_own_children()
    {
        using var run = new PackageRun();
        var a = UI_UIMain.CreateInstance();
        var b = UI_UIMain.CreateInstance();
        AssertBoundToItself(a);
        AssertBoundToItself(b);
        // The two checks above have ruled out null fields; two nulls would otherwise count as the
        // same reference and be reported as shared.
        foreach (var f in BoundFields(typeof(UI_UIMain)))
            Assert.False(ReferenceEquals(f.GetValue(a), f.GetValue(b)), "UI_UIMain." + f.Name + " is shared");

        // Changes one menu only; the other must keep page 0 and its visible start button.
        a.m_c1.SelectedIndex = 2;
        a.m_btnStart.Visible = false;
        Assert.Equal(0, b.m_c1.SelectedIndex);
        Assert.True(b.m_btnStart.Visible);
        Assert.NotSame(a.m_glistLevels, b.m_glistLevels);
    }

    [Fact]
    public void Binding_the_main_package_again_leaves_existing_instances_and_later_creations_unchanged()
    {
        using var run = new PackageRun();
        var before = UI_UIMain.CreateInstance();
        var fields = BoundFields(typeof(UI_UIMain)).ToDictionary(f => f.Name, f => f.GetValue(before));
        // A constant URL field marks a binding class here, and the constant can be read later
        // without an instance.
        var classes = typeof(UI_UIMain).Assembly.GetTypes()
            .Where(t => t.Namespace == "UITovalo" && t.GetField("URL") is { IsLiteral: true }).ToArray();
        // Pins the number of binding classes, so adding or removing one means changing this
        // figure.
        Assert.Equal(51, classes.Length);

        UITovaloBinder.BindAll();
        UiPackage.AddPackage("UITovalo"); // registering again as the menu, the level frame and a language switch do

        // The existing menu must keep the very same objects, not equal replacements.
        foreach (var (name, value) in fields) Assert.Same(value, typeof(UI_UIMain).GetField(name)!.GetValue(before));
        var after = UI_UIMain.CreateInstance();
        AssertBoundToItself(after);
        Assert.Equal(BoundFields(typeof(UI_UIMain)).Select(f => f.GetValue(before)!.GetType()), BoundFields(typeof(UI_UIMain)).Select(f => f.GetValue(after)!.GetType()));
        foreach (var c in classes)
        {
            var url = (string)c.GetField("URL")!.GetRawConstantValue()!;
            Assert.True(UiObjectFactory.IsRegistered(url), c.Name + " is not registered");
            // IsType demands the exact class, so a plain component or a subclass created for this
            // URL fails.
            Assert.IsType(c, UiPackage.CreateObjectFromUrl(url));
        }
    }

    [Fact]
    public void The_registry_lists_every_package_of_assets_ui_with_the_binder_its_file_gives()
    {
        // Sequences are compared in order, so the registry must list its names in the ordinal
        // order in which PackageFolders sorts the folders.
        var folders = PackageRun.PackageFolders().Select(Path.GetFileName).ToArray();
        Assert.Equal(folders, UiPackageRegistry.Names);
        Assert.Equal(Achievement.AchievementBinder.BindAll, UiPackageRegistry.GetBinder("Achievements"));
        // Two packages share one binder. Delegates to the same static method compare equal, so the
        // method group can be compared directly.
        Assert.Equal(Achievement.AchievementBinder.BindAll, UiPackageRegistry.GetBinder("Achievements02"));
        Assert.Equal(UITovaloBinder.BindAll, UiPackageRegistry.GetBinder("UITovalo"));
        Assert.Equal(BG11.BG11Binder.BindAll, UiPackageRegistry.GetBinder("BG11"));
        Assert.Equal(Level_01.Level_01Binder.BindAll, UiPackageRegistry.GetBinder("Level_01"));
        Assert.Null(UiPackageRegistry.GetBinder("NoSuchPackage"));
    }

    /// <summary>
    /// Keeps the folder layout below the source, but creates only folders that hold files.
    /// File.Copy throws when the target exists, so the destination has to be new.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
