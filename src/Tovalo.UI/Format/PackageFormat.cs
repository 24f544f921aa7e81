// The UI package format, version 1: every object, its fields, their types, which are required, enumerations and
// defaults. The toolkit's loader and the binding generator both walk package files against it, and the JSON Schema in
// docs/ui-package.schema.json is written from it. Compiled into both (netstandard2.0 included).
using System;

namespace Tovalo.Format
{
    /// <summary>
    /// Builds one graph of FormatObject, FormatField and FormatValue nodes that says what a package
    /// file may hold; it reads no file itself. The patterns and the ease list are field
    /// initialisers, so they exist before the static constructor body runs. The constructor then
    /// makes the leaf objects first, embeds them in the larger ones, adds the variants and gathers
    /// the named objects in All. The short builder methods further down give each node its kind,
    /// limits and default. The nodes are shared by reference, so a change to one shows through
    /// every parent that holds it.
    /// </summary>
    internal static class PackageFormat
    {
        /// <summary>
        /// Feeds the Const of the "format" field, that field's doc text and VersionMessage, so
        /// raising it changes the accepted number and both texts together.
        /// </summary>
        public const int Version = 1;
        public const string SchemaFile = "docs/ui-package.schema.json";

        /// <summary>
        /// The regex goes with the test and the two must accept the same strings: change one and
        /// the other has to follow, or an editor using the schema and a reader using Test would
        /// disagree about a file.
        /// </summary>
        public static readonly FormatPattern ItemId = new FormatPattern("item id", "lower-case letters and digits", "^[a-z0-9]+$",
            s => s.Length > 0 && IsIdText(s));

        public static readonly FormatPattern PackageId = new FormatPattern("package id", "8 lower-case letters and digits", "^[a-z0-9]{8}$",
            s => s.Length == 8 && IsIdText(s));

        /// <summary>
        /// The rule begins with "a ", so the Pattern builder also uses it as the value's Expected
        /// text.
        /// </summary>
        public static readonly FormatPattern Colour = new FormatPattern("colour", "a colour \"#rrggbb\" or \"#aarrggbb\"",
            "^#([0-9a-fA-F]{3}|[0-9a-fA-F]{6}|[0-9a-fA-F]{8})$", IsColour);

        /// <summary>
        /// The + after the dotted group demands at least one dot, as IsQualifiedName does by asking
        /// for two parts: "Game.Binder" passes, "Binder" alone does not.
        /// </summary>
        public static readonly FormatPattern BinderName = new FormatPattern("binder class name", "a namespace and a class, \"Namespace.Class\"",
            "^[A-Za-z_][A-Za-z0-9_]*(\\.[A-Za-z_][A-Za-z0-9_]*)+$", IsQualifiedName);

        /// <summary>
        /// Gear tweens use this very array, while track keys use a copy with "hold" put in front.
        /// The defaults "outQuad" and "linear" are plain strings that nothing here checks against
        /// the list, so renaming an entry means changing them as well.
        /// </summary>
        public static readonly string[] Eases =
        {
            "linear", "inQuad", "outQuad", "inOutQuad", "inCubic", "outCubic", "inOutCubic", "inSine", "outSine", "inOutSine",
            "inBack", "outBack", "inOutBack", "outBounce", "inExpo", "outExpo", "inOutExpo", "outElastic",
        };

        public static readonly FormatObject Package;
        public static readonly FormatObject Image;
        public static readonly FormatObject MovieClip;
        public static readonly FormatObject Frame;
        public static readonly FormatObject Font;
        public static readonly FormatObject Sound;
        public static readonly FormatObject Component;
        public static readonly FormatObject Controller;
        public static readonly FormatObject Child;
        public static readonly FormatObject Click;
        public static readonly FormatObject ListItem;
        public static readonly FormatObject Gear;
        public static readonly FormatObject GearTween;
        public static readonly FormatObject Look;
        public static readonly FormatObject Transition;
        public static readonly FormatObject Label;
        public static readonly FormatObject Track;
        public static readonly FormatObject PageValue;
        public static readonly FormatObject ClipValue;
        public static readonly FormatObject TransitionValue;

        /// <summary>Every object of the format, in the order the schema lists them.</summary>
        public static readonly FormatObject[] All;

        /// <summary>
        /// Order matters: Obj(Frame) and its like store the reference the static field holds at
        /// that moment, so an object must be assigned before the first one that embeds it, or the
        /// value's Object stays null. Variants may still be added after embedding, since the parent
        /// sees the same instance. An exception in here, such as a misspelt name in an indexer,
        /// surfaces as a TypeInitializationException at each use of the class's static members.
        /// </summary>
        static PackageFormat()
        {
            Image = Obj("image", "A picture: an SVG file of the package folder.", "id",
                Req("id", Pattern(ItemId), "Item id, unique among the package's components, images and movie clips."),
                Opt("name", Str(), "Name to find the item by.", defaultDoc: "the id"),
                Req("file", NonEmpty(), "Path of the SVG file inside the package folder (no \"..\")."),
                Req("width", Num(0), "Natural width in design pixels."),
                Req("height", Num(0), "Natural height in design pixels."));

            // Made before MovieClip, which embeds it. The null path key leaves frames without a
            // field to name them by in message paths.
            Frame = Obj("frame", "One frame of a movie clip.", null,
                Req("image", Str(), "Id of an image of this package."),
                Opt("delay", Num(0), "Seconds this frame shows beyond the clip's interval.", 0d));

            // At least one frame is required, which guarantees the first frame that the default
            // width and height come from. Limits are inclusive, so the 0.001 minimum on the
            // interval is what keeps zero out, while a width of 0 passes.
            MovieClip = Obj("movieClip", "Frames of images shown in turn.", "id",
                Req("id", Pattern(ItemId), "Item id, unique among the package's components, images and movie clips."),
                Opt("name", Str(), "Name to find the item by.", defaultDoc: "the id"),
                Req("frames", ArrayOf(Obj(Frame), 1, "frame"), "The frames in order."),
                Opt("interval", Num(0.001), "Seconds each frame shows.", 0.1),
                Opt("loop", Bool(), "Starts again after the last frame.", true),
                Opt("width", Num(0), "Width in design pixels.", defaultDoc: "the first frame's image"),
                Opt("height", Num(0), "Height in design pixels.", defaultDoc: "the first frame's image"));

            Font = Obj("font", "A font name that texts of the package ask for.", "id",
                Req("id", Str(), "Id that texts name in \"font\"."),
                Req("name", Str(), "The font name, mapped through the toolkit's registered fonts."));

            Sound = Obj("sound", "An engine sound that transitions of the package play.", "id",
                Req("id", Str(), "Id that sound tracks name."),
                Req("name", Str(), "The engine sound: a file under assets/sounds/."),
                Opt("volume", Num(0, 1), "Volume from 0 to 1.", 1d));

            // "selected" has only a lower bound here: the upper one depends on how many pages the
            // same object lists, and a value's rule sees nothing but its own value.
            Controller = Obj("controller", "Ordered pages of a component; gears move children per page.", "name",
                Req("name", NonEmpty(), "Controller name; a button's first controller is its state controller \"button\"."),
                Req("pages", ArrayOf(Str("a page name"), 1, "page"), "Page names, unique, in index order."),
                Opt("selected", Int(0), "Index of the page selected at first.", 0d));

            Click = Obj("click", "A click on the child selects a page of a controller of the component holding it.", null,
                Req("controller", Str(), "Controller of the component holding the child."),
                Req("page", Str(), "Page to select."));

            ListItem = Obj("listItem", "An authored item of a list.", "name",
                Opt("src", Str(), "Component id of this package or an item URL.", defaultDoc: "the list's defaultItem"),
                Opt("name", Str(), "Name of the item object."),
                Opt("text", Str(), "Text of the item (its child \"title\"); translated as <component id>-<list name>-<index>."),
                Opt("icon", Str(), "URL shown by the item's loader \"icon\"."));

            // All three fields have defaults, so an empty object is a complete tween: 0.3 seconds,
            // no delay, "outQuad". GearDef starts with the same three values, and the two places
            // have to be kept in step.
            GearTween = Obj("gearTween", "Moves to a page's value over time instead of at once.", null,
                Opt("duration", Num(0), "Seconds.", 0.3),
                Opt("delay", Num(0), "Seconds before the move starts.", 0d),
                Opt("ease", Enum(Eases, "an ease"), "Shape of the move.", "outQuad"));

            // None of the four has a default, so a reader can tell a field left out from one
            // given; DefaultNumber or DefaultBool would throw for them. GearValue carries Has
            // flags beside its values for this kind of distinction.
            Look = Obj("look", "A look gear's value for one page: any of its four fields.", null,
                Opt("alpha", Num(0, 1), "Opacity from 0 to 1."),
                Opt("rotation", Num(), "Degrees, clockwise."),
                Opt("grayed", Bool(), "Drawn in grey tones."),
                Opt("touchable", Bool(), "Takes touches."));

            // Holds just the fields common to every gear kind. Find and MisplacedMessage search
            // one object only, so a gear's full set of fields is this object together with the
            // variant its "kind" selects.
            Gear = Obj("gear", "Per-page values of a child, bound to one controller of the same component; one gear of each kind per child.", "kind",
                Req("kind", Str(), "What the gear changes."),
                Req("controller", Str(), "Controller of the same component."));
            // Records the field's name and nothing more; the tags allowed as its value are filled
            // in after the variants exist.
            Gear.DiscriminateBy("kind");
            // Variant returns the new variant, not Gear, so the chained Misplaced messages apply
            // to visible gears alone. The page list may be empty, in which case the child shows on
            // no page of the controller.
            Gear.Variant("visible", "visible gears", "The child shows on the listed pages only.",
                Req("pages", ArrayOf(Str("a page name"), 0, "page"), "Pages on which the child shows."))
                .Misplaced("values", "a visible gear lists its pages in \"pages\"")
                .Misplaced("tween", "a visible gear changes at once");
            // The page names are map keys, which the format leaves free; whether they are pages of
            // the named controller cannot be expressed in this table.
            Gear.Variant("xy", "xy gears", "Position per page.",
                Req("values", MapOf(Pair()), "Page name to [x, y]; pages left out give the child's own position."),
                Opt("tween", Obj(GearTween), "Move over time."));
            // Only the lengths 2 and 4 are allowed: [100, 50] sets the size, [100, 50, 2, 2] also
            // doubles the scale, and a list of three numbers fits neither form.
            Gear.Variant("size", "size gears", "Size (and scale) per page.",
                Req("values", MapOf(Numbers("[width, height] or [width, height, scaleX, scaleY]", 2, 4)),
                    "Page name to [width, height] or [width, height, scaleX, scaleY]."),
                Opt("tween", Obj(GearTween), "Move over time."));
            Gear.Variant("look", "look gears", "Alpha, rotation, grey and touchability per page.",
                Req("values", MapOf(Obj(Look)), "Page name to a look."),
                Opt("tween", Obj(GearTween), "Alpha and rotation move over time."));
            Gear.Variant("text", "text gears", "Text per page; translated as <component id>-<child name>-<page>.",
                Req("values", MapOf(Str()), "Page name to text."))
                .Misplaced("tween", "text and icon gears change at once");
            Gear.Variant("icon", "icon gears", "Icon URL per page.",
                Req("values", MapOf(Str()), "Page name to an item URL (empty: none)."))
                .Misplaced("tween", "text and icon gears change at once");
            // Tags() returns a new array of the variants present at this moment, so this has to
            // stay after the last Variant call; a kind added below it would be missing from the
            // allowed values.
            Gear["kind"].Value.Enum = Gear.Tags();
            // Set on Gear itself because it concerns every kind but one. The visible variant has a
            // real field "pages", so a reader has to look for a field in the variant before it
            // turns to this message.
            Gear.Misplaced("pages", "belongs to visible gears only");

            // The fields every kind shares. Width and height have no fixed default, since it
            // depends on the child's content; ChildDef keeps them nullable for that reason, and
            // only DefaultDoc describes what applies.
            Child = Obj("child", "A child of a component, in index order.", "name",
                Req("name", NonEmpty(), "Child name; a bound component's class has the field m_<name>."),
                Req("kind", Str(), "What the child is."),
                Opt("x", Num(), "Left, in the parent's design pixels.", 0d),
                Opt("y", Num(), "Top, in the parent's design pixels.", 0d),
                Opt("width", Num(0), "Width.", defaultDoc: "the content's natural size (images, movie clips, components, texts); 0 otherwise"),
                Opt("height", Num(0), "Height.", defaultDoc: "the content's natural size (images, movie clips, components, texts); 0 otherwise"),
                Opt("scaleX", Num(), "Horizontal scale around the pivot.", 1d),
                Opt("scaleY", Num(), "Vertical scale around the pivot.", 1d),
                Opt("rotation", Num(), "Degrees, clockwise, around the pivot.", 0d),
                Opt("pivotX", Num(), "Pivot as a fraction of the width.", 0d),
                Opt("pivotY", Num(), "Pivot as a fraction of the height.", 0d),
                Opt("pivotAsAnchor", Bool(), "The position is where the pivot stands rather than the top-left corner.", false),
                Opt("alpha", Num(0, 1), "Opacity from 0 to 1.", 1d),
                Opt("visible", Bool(), "Shown.", true),
                Opt("touchable", Bool(), "Takes touches.", true),
                Opt("grayed", Bool(), "Drawn in grey tones.", false),
                Opt("data", Str(), "Free text for code."),
                Opt("gears", ArrayOf(Obj(Gear), 0, "gear"), "Per-page values, at most one gear of each kind."),
                Opt("group", Str(), "Name of a group child of the same component: hiding, fading or moving it does the same to its members."),
                Opt("click", Obj(Click), "A click on the child selects a page of its component's controller."));
            Child.DiscriminateBy("kind");
            // The tint default is the string "#ffffff", to be read through DefaultString and
            // parsed like a colour from the file. Loaders and movie clips declare "color" without
            // a default, so for them DefaultString throws and absence has to be handled.
            Child.Variant("image", "images", "An image of this package, drawn at the child's size.",
                Req("src", Str(), "Image id of this package, or the URL of an image of any package."),
                Opt("color", Pattern(Colour), "Tint.", "#ffffff"));
            Child.Variant("text", "texts", "A text; translated as <component id>-<child name>.",
                Opt("text", Str(), "The text (the simplified Chinese one; the string tables translate it).", ""),
                Opt("font", Str(), "Font id of this package.", defaultDoc: "the toolkit's default font"),
                Opt("fontSize", Num(1), "Size in design pixels.", 20d),
                Opt("color", Pattern(Colour), "Colour.", "#000000"),
                Opt("align", Enum("left", "center", "right"), "Horizontal alignment in the box.", "left"),
                Opt("verticalAlign", Enum("top", "middle", "bottom"), "Vertical alignment in the box.", "top"),
                Opt("autoSize", Enum("both", "height", "none"),
                    "both: the box follows the text; height: lines wrap at the width, the height follows; none: lines wrap, the box stays.", "both"));
            // Points form one flat list, two numbers to a point, so a triangle takes six: [0, 0,
            // 10, 0, 5, 8] gives the corners (0, 0), (10, 0) and (5, 8).
            Child.Variant("graph", "graphs", "A rectangle, ellipse or polygon; it takes touches inside its shape whatever its alpha or fill.",
                Opt("shape", Enum("rect", "ellipse", "polygon"), "The shape.", "rect"),
                Opt("fill", Pattern(Colour), "Fill colour.", "#ffffff"),
                Opt("lineColor", Pattern(Colour), "Outline colour.", "#000000"),
                Opt("lineSize", Num(0), "Outline width; 0 draws none.", 0d),
                Opt("points", ArrayOf(NumberItem("numbers x0, y0, x1, y1, ..."), 0, "number"), "A polygon's points: x0, y0, x1, y1, ...; three at least."));
            // Adds no fields of its own, yet the call is needed: without it Tags() would not offer
            // "group" and VariantOf("group") would throw.
            Child.Variant("group", "groups", "A group of children that name it in \"group\".");
            Child.Variant("loader", "loaders", "Shows an item by URL: an image, a movie clip or a component.",
                Opt("url", Str(), "Item URL \"ui://\" + package id + item id."),
                Opt("align", Enum("left", "center", "right"), "Horizontal alignment of the content.", "left"),
                Opt("verticalAlign", Enum("top", "middle", "bottom"), "Vertical alignment of the content.", "top"),
                Opt("fill", Enum("none", "fit", "stretch"), "How the content fills the box.", "none"),
                Opt("color", Pattern(Colour), "Tint."));
            Child.Variant("list", "lists", "Item components laid out in a column, a row or a grid.",
                Opt("layout", Enum("column", "row", "grid"), "The layout.", "column"),
                Opt("columns", Int(1), "Items per line of a grid.", 1d),
                Opt("columnGap", Num(), "Gap between columns.", 0d),
                Opt("lineGap", Num(), "Gap between lines.", 0d),
                Opt("defaultItem", Str(), "Component id of this package or URL of the item made when none is named."),
                Opt("items", ArrayOf(Obj(ListItem), 0, "item"), "Authored items."));
            Child.Variant("movieClip", "movie clips", "A movie clip of this package.",
                Req("src", Str(), "Movie clip id of this package, or the URL of a movie clip of any package."),
                Opt("playing", Bool(), "Plays from the start.", true),
                Opt("frame", Int(0), "Frame shown first.", 0d),
                Opt("color", Pattern(Colour), "Tint."));
            // The optional fields have no default, so that leaving one out can mean keeping what
            // the embedded component has itself; ChildDef holds selected, value, min and max as
            // nullable for this.
            Child.Variant("component", "components", "An embedded component, built as its registered class.",
                Req("src", Str(), "Component id of this package, or the URL of a component of any package."),
                Opt("text", Str(), "Text of the embedded component (its child \"title\"); translated as <component id>-<child name>."),
                Opt("icon", Str(), "URL shown by the embedded component's loader \"icon\"."),
                Opt("selected", Bool(), "A button starts selected."),
                Opt("value", Num(), "A slider's or progress bar's value."),
                Opt("min", Num(), "A slider's or progress bar's minimum."),
                Opt("max", Num(), "A slider's or progress bar's maximum."));
            Child["kind"].Value.Enum = Child.Tags();

            // No path key, because the same label name may stand at several times and would not
            // point to one entry.
            Label = Obj("label", "A named moment of a transition; code hooks it. A name may stand at several times.", null,
                Req("name", Str(), "Label name (\"gamewin\", \"gameover\")."),
                Req("time", Num(0), "Seconds from the pass's start."));

            PageValue = Obj("pageValue", "Selects a page of a controller.", null,
                Req("controller", Str(), "Controller of the target component."),
                Req("page", Str(), "Page to select."));
            // "frame" has no default while "playing" has one: a key may start or stop the clip
            // without naming a frame, and KeyDef.HasNumber can keep that apart from frame 0.
            ClipValue = Obj("clipValue", "Plays or stops a movie clip.", null,
                Opt("playing", Bool(), "Plays.", true),
                Opt("frame", Int(0), "Frame to show."));
            // The count is of extra plays: 0 plays once, 2 plays three times. The minimum of -1
            // lets the endless value through and rejects anything below it.
            TransitionValue = Obj("transitionValue", "Plays a transition of a component child.", null,
                Req("name", Str(), "Transition of the target."),
                Opt("repeat", Int(-1), "Play count − 1; −1 forever.", 0d));

            Track = Obj("track", "Keys of one property of one target, in time order.", null,
                Opt("target", Str(), "Child name; empty or left out for the component itself.", ""),
                Req("property", Str(), "The property the keys set."));
            // Has to come after the Track assignment, and so do the Tweened and Instant calls
            // below, because those helpers add their variants through the static field.
            Track.DiscriminateBy("property");
            // These six tweened properties are the ones for which TrackDef.IsTweened is true, as
            // it tests for TrackProperty.Color or lower. Moving a property between the two groups
            // means changing the enum's order too.
            Tweened("xy", Pair(), "Position [x, y].");
            Tweened("size", Pair(), "Size [width, height].");
            Tweened("scale", Pair(), "Scale [scaleX, scaleY].");
            Tweened("rotation", Num(), "Degrees, clockwise.");
            Tweened("alpha", Num(0, 1), "Opacity from 0 to 1.");
            Tweened("color", Pattern(Colour), "Colour of an image, text, graph (fill), loader or movie clip.");
            // From here on values switch at their key's time, with nothing in between, so their
            // keys take no "ease".
            Instant("visible", Bool(), "Shown or hidden.");
            Instant("touchable", Bool(), "Takes touches or not.");
            Instant("text", Str(), "Text of a text or component child.");
            Instant("icon", Str(), "Icon URL of a loader or component child.");
            Instant("page", Obj(PageValue), "A page of the component or of a component child.");
            Instant("sound", Str("the id of a sound of this package"), "Plays a sound of the package (empty target).");
            Instant("movieClip", Obj(ClipValue), "Plays or stops a movie clip.");
            Instant("transition", Obj(TransitionValue), "Plays a transition of a component child.");
            Track["property"].Value.Enum = Track.Tags();

            // The timeScale minimum is small but above zero, which rules out a transition whose
            // time stands still or runs backwards. "repeat" counts extra passes as in a transition
            // value, but applies to the autoplay.
            Transition = Obj("transition", "A timeline of tracks and labels. A pass lasts until its last key or label.", "name",
                Req("name", NonEmpty(), "Transition name; a bound component's class has the field m_<name>."),
                Opt("autoPlay", Bool(), "Plays whenever the component comes onto the root.", false),
                Opt("repeat", Int(-1), "Passes of the autoplay − 1; −1 forever.", 0d),
                Opt("delay", Num(0), "Seconds before the autoplay starts.", 0d),
                Opt("timeScale", Num(0.0001), "Multiplies game time for every play.", 1d),
                Opt("labels", ArrayOf(Obj(Label), 0, "label"), "Labels; each pass fires every label once, in time order."),
                Opt("tracks", ArrayOf(Obj(Track), 0, "track"), "Tracks of (target, property) keyed by time."));

            Component = Obj("component", "A component: controllers, children and transitions in index order.", "name",
                Req("id", Pattern(ItemId), "Item id, unique among the package's components, images and movie clips."),
                Req("name", NonEmpty(), "Component name; a bound one has the class UI_<name>."),
                Req("kind", Str(), "The base kind."),
                Opt("bind", Bool(), "The game has a binding class UI_<name>, registered by the package's binder.", false),
                Opt("width", Num(0), "Width in design pixels.", 0d),
                Opt("height", Num(0), "Height in design pixels.", 0d),
                Opt("opaque", Bool(), "Takes touches on its empty area too, not only on its children.", false),
                Opt("clip", Bool(), "Children are drawn and touched only inside its box.", false),
                Opt("controllers", ArrayOf(Obj(Controller), 0, "controller"), "Controllers in index order."),
                Opt("children", ArrayOf(Obj(Child), 0, "child"), "Children in index order."),
                Opt("transitions", ArrayOf(Obj(Transition), 0, "transition"), "Transitions in index order."));
            // Here too the kinds are filled in only after the variants; the "kind" field accepts
            // any string until the Enum assignment further down.
            Component.DiscriminateBy("kind");
            Component.Variant("component", "plain components", "A plain component.");
            Component.Variant("button", "buttons", "A button: its first controller is its state controller \"button\" (pages up, down).",
                Opt("mode", Enum("common", "check"), "common, or check: a check button toggles its selection on each click.", "common"));
            // One array serves sliders and progress bars, so both variants hold the same
            // FormatField instances and cannot drift apart. "value" has no fixed default because
            // it falls back to whatever "min" is, for instance 10 when a slider gives min 10 and
            // no value.
            FormatField[] ranged =
            {
                Opt("min", Num(), "Minimum.", 0d),
                Opt("max", Num(), "Maximum.", 100d),
                Opt("value", Num(), "Starting value.", defaultDoc: "min"),
            };
            Component.Variant("slider", "sliders and progress bars", "A slider: the child \"bar\" is the fill, the child \"grip\" is dragged.", ranged);
            Component.Variant("progressBar", "sliders and progress bars", "A progress bar: the child \"bar\" is the fill.", ranged);
            Component["kind"].Value.Enum = Component.Tags();

            // Comes last because it embeds the objects built above. Branches nest two maps, branch
            // name to item id to replacement id, the shape PackageDef.Branches stores. Nothing
            // here checks that those ids exist, as a map describes only the type of its values.
            Package = Obj("package", "A UI package: assets/ui/<name>/package.json.", null,
                Opt("$schema", Str(), "The JSON Schema an editor checks the file with; readers ignore it."),
                Req("format", VersionNumber(), "The format version: " + Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."),
                Req("name", NonEmpty(), "Package name, the name of its folder; the namespace of its binding classes."),
                Req("id", Pattern(PackageId), "Package id; item URLs are \"ui://\" + package id + item id."),
                Opt("binder", Pattern(BinderName),
                    "For a package that binds nothing: the class of its empty binder, \"Namespace.Class\". A package with bound components has the binder <name>.<name>Binder."),
                Opt("components", ArrayOf(Obj(Component), 0, "component"), "Components."),
                Opt("images", ArrayOf(Obj(Image), 0, "image"), "Pictures."),
                Opt("movieClips", ArrayOf(Obj(MovieClip), 0, "movie clip"), "Movie clips."),
                Opt("fonts", ArrayOf(Obj(Font), 0, "font"), "Font names."),
                Opt("sounds", ArrayOf(Obj(Sound), 0, "sound"), "Sounds."),
                Opt("branches", MapOf(MapOf(Str("the id of the variant item"))),
                    "Language variants: branch name to { item id: id of the variant item built in its place }."));

            // Has to follow every assignment, since the array copies the references as they are
            // now. Variants and the key objects are not listed; they are reached through Variants
            // and through the "keys" field of each track variant. A new top-level object must be
            // added by hand.
            All = new[]
            {
                Package, Image, MovieClip, Frame, Font, Sound, Component, Controller, Child, Click, ListItem, Gear, GearTween, Look,
                Transition, Label, Track, PageValue, ClipValue, TransitionValue,
            };
        }

        /// <summary>The format version a reader supports, as its message says it.</summary>
        public static string VersionMessage(string found) =>
            "version " + found + " is not supported (this toolkit reads " + Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

        /// <summary>
        /// Each property gets a key object of its own because the type of "value" differs: a pair
        /// for "xy", a number for "alpha". At least one key is required, so a track is never empty.
        /// </summary>
        private static void Tweened(string property, FormatValue value, string doc) =>
            Track.Variant(property, property + " tracks", doc,
                Req("keys", ArrayOf(Obj(Key(property, value, true)), 1, "key"), "Keys in time order."));

        /// <summary>
        /// Differs from Tweened only in the false handed to Key, which replaces the "ease" field
        /// with a message.
        /// </summary>
        private static void Instant(string property, FormatValue value, string doc) =>
            Track.Variant(property, property + " tracks", doc,
                Req("keys", ArrayOf(Obj(Key(property, value, false)), 1, "key"), "Keys in time order."));

        /// <summary>
        /// Builds the key type of one property, for example "key.alpha" with a time from 0 up and a
        /// value from 0 to 1.
        /// </summary>
        private static FormatObject Key(string property, FormatValue value, bool tweened)
        {
            var key = new FormatObject("key." + property, "A key of a " + property + " track.");
            key.Add(Req("time", Num(0), "Seconds from the pass's start."));
            key.Add(Req("value", value, "The value at that time."));
            if (tweened)
            {
                // Copies into a larger array rather than adding "hold" to Eases, because gear
                // tweens use Eases directly and must go on refusing "hold". The 18 eases become 19
                // entries, with "hold" at index 0 and "linear" at 1.
                var eases = new string[Eases.Length + 1];
                eases[0] = "hold";
                Array.Copy(Eases, 0, eases, 1, Eases.Length);
                key.Add(Opt("ease", Enum(eases, "an ease"), "Shape of the segment to the next key; hold keeps this value until then.", "linear"));
            }
            else
            {
                // Without this, an ease on an instant key would be reported as an unknown field,
                // which hides the reason it is refused.
                key.Misplaced("ease", "only tweened properties ease");
            }
            return key;
        }

        // ---- building blocks -------------------------------------------------------------------------

        private static FormatObject Obj(string id, string doc, string? pathKey, params FormatField[] fields)
        {
            var o = new FormatObject(id, doc) { PathKey = pathKey };
            foreach (FormatField f in fields)
            {
                // Add does not refuse a repeated name: both fields would stay in Fields while Find
                // returned the later one, so names must be unique within each call.
                o.Add(f);
            }
            return o;
        }

        private static FormatField Req(string name, FormatValue value, string doc) => new FormatField(name, value, doc) { Required = true };

        /// <summary>
        /// A numeric default has to be a double, hence 0d and 1d even for integer fields:
        /// DefaultNumber and DefaultInteger test for a boxed double, so a plain 0 would be boxed as
        /// an int and make them throw. With no default given, the field stays optional but its
        /// Default getters throw.
        /// </summary>
        private static FormatField Opt(string name, FormatValue value, string doc, object? defaultValue = null, string? defaultDoc = null) =>
            new FormatField(name, value, doc) { Default = defaultValue, DefaultDoc = defaultDoc };

        private static FormatValue Str(string expected = "a string") => new FormatValue(FormatKind.String, expected);

        /// <summary>
        /// Sets a flag only; Expected remains "a string", so a reader needs wording of its own for
        /// an empty value.
        /// </summary>
        private static FormatValue NonEmpty() => new FormatValue(FormatKind.String, "a string") { NonEmpty = true };

        /// <summary>
        /// Expected must read as a noun phrase in messages, so the rule is used only when it starts
        /// with "a ". Colours get "a colour ..." from it, while the item id rule "lower-case
        /// letters and digits" falls back to "a string".
        /// </summary>
        private static FormatValue Pattern(FormatPattern p) => new FormatValue(FormatKind.String, p.Rule.StartsWith("a ", StringComparison.Ordinal) ? p.Rule : "a string") { Pattern = p };

        private static FormatValue Enum(params string[] values) => new FormatValue(FormatKind.String, "a string") { Enum = values };

        /// <summary>
        /// The noun changes the message: a wrong button mode reads "'x' is not one of common,
        /// check", a wrong ease "'x' is not an ease (linear, ...)". The array is kept by reference,
        /// not copied.
        /// </summary>
        private static FormatValue Enum(string[] values, string noun) => new FormatValue(FormatKind.String, "a string") { Enum = values, EnumNoun = noun };

        private static FormatValue VersionNumber() => new FormatValue(FormatKind.Integer, "an integer") { Const = Version };

        private static FormatValue Int(double? min = null) => new FormatValue(FormatKind.Integer, "an integer") { Min = min };

        /// <summary>
        /// Both bounds are inclusive and a null one leaves that side open: Num(0, 1) takes 0 and 1
        /// themselves, Num() takes any number.
        /// </summary>
        private static FormatValue Num(double? min = null, double? max = null) => new FormatValue(FormatKind.Number, "a number") { Min = min, Max = max };

        private static FormatValue NumberItem(string expected) => new FormatValue(FormatKind.Number, expected);

        private static FormatValue Bool() => new FormatValue(FormatKind.Boolean, "true or false");

        private static FormatValue Pair() => Numbers("a pair of numbers [a, b]", 2);

        /// <summary>
        /// Lists the exact lengths allowed, not a range, and sets neither Min nor Max for the
        /// single numbers.
        /// </summary>
        private static FormatValue Numbers(string expected, params int[] lengths) => new FormatValue(FormatKind.Numbers, expected) { Lengths = lengths };

        /// <summary>
        /// The noun completes messages such as "must hold at least one page"; with a minimum of 0
        /// an empty array is accepted.
        /// </summary>
        private static FormatValue ArrayOf(FormatValue items, int minItems, string itemNoun) =>
            new FormatValue(FormatKind.Array, "an array") { Items = items, MinItems = minItems, ItemNoun = itemNoun };

        private static FormatValue MapOf(FormatValue values) => new FormatValue(FormatKind.Map, "an object") { Items = values };

        private static FormatValue Obj(FormatObject o) => new FormatValue(FormatKind.Object, "an object") { Object = o };

        // ---- rules ---------------------------------------------------------------------------------------

        public static bool IsIdText(string s)
        {
            // An empty string would pass the loop untested, so it is refused first, in line with
            // the + in the item id regex.
            if (s.Length == 0)
            {
                return false;
            }
            foreach (char c in s)
            {
                // Compares plain ASCII ranges instead of using char.IsLetterOrDigit, which would
                // also accept letters and digits of other scripts that the regex refuses. "ab12"
                // passes, "Ab12" fails at its first character.
                if (!((c >= 'a' && c <= 'z') || (c >= '0' && c <= '9')))
                {
                    return false;
                }
            }
            return true;
        }

        private static bool IsColour(string s)
        {
            // The lengths count the '#', so 4, 7 and 9 stand for 3, 6 and 8 digits, as in the
            // regex: "#fff" and "#80ffcc00" pass, "#ffff" does not. The empty test comes first
            // because s[0] would throw on an empty string.
            if (s.Length == 0 || s[0] != '#' || (s.Length != 4 && s.Length != 7 && s.Length != 9))
            {
                return false;
            }
            // Starts at 1 to skip the '#', which is not a hex digit and would fail the test below.
            for (int i = 1; i < s.Length; i++)
            {
                char c = s[i];
                if (!((c >= '0' && c <= '9') || (c >= 'a' && c <= 'f') || (c >= 'A' && c <= 'F')))
                {
                    return false;
                }
            }
            return true;
        }

        private static bool IsQualifiedName(string s)
        {
            // Split keeps empty parts, so "A..B", ".A" and "A." each yield one and are refused in
            // the loop.
            string[] parts = s.Split('.');
            if (parts.Length < 2)
            {
                return false;
            }
            foreach (string part in parts)
            {
                // && binds tighter than ||, so the first character must be an ASCII letter or an
                // underscore; the < 128 bound drops the other letters char.IsLetter accepts. The
                // length test has to stand before part[0].
                if (part.Length == 0 || !(char.IsLetter(part[0]) && part[0] < 128 || part[0] == '_'))
                {
                    return false;
                }
                foreach (char c in part)
                {
                    // Digits are allowed here but were refused as a first character above, so
                    // "Ui.Binder2" passes and "Ui.2Binder" does not.
                    if (!((c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '_'))
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }
}
