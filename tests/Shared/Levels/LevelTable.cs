namespace Tovalo.Testing.Levels;

/// <summary>
/// Every level's paths, as a player plays them from the level's first view (the actions are <see cref="LevelPath"/>'s):
/// the headless tests play every path from the main menu, the window test one win and one loss of each level in the
/// real program. A level adds its rows here, in its own section.
/// </summary>
public static class LevelTable
{
    public static LevelPath Win(string name, params string[] actions) => new(name, actions, PathEnd.Ending, 1);

    public static LevelPath Lose(int ending, string name, params string[] actions) =>
        ending < 0 ? new(name, actions, PathEnd.Ending, ending) : throw new ArgumentOutOfRangeException(nameof(ending), "a loss is -1, -2 or -3");

    /// <summary>The last drop starts nothing: its item comes back to the backpack.</summary>
    public static LevelPath Back(string item, string name, params string[] actions) => new(name, actions, PathEnd.Back, Item: item);

    /// <summary>No ending comes of the actions.</summary>
    public static LevelPath Nothing(string name, params string[] actions) => new(name, actions, PathEnd.Nothing);

    /// <summary>The path ends by leaving the level (its last action is "leave"): nothing of the level acts after.</summary>
    public static LevelPath Left(string name, params string[] actions) => new(name, actions, PathEnd.Left);

    public static LevelRow Row(int level) => Rows.FirstOrDefault(r => r.Number == level) ?? new LevelRow(level);

    public static LevelPath Path(int level, string name) =>
        Row(level).Paths.FirstOrDefault(p => p.Name == name) ?? throw new ArgumentException($"level {level} has no path '{name}'");

    public static readonly LevelRow[] Rows =
    [
        // ---- level 1: the pen lies in the left view, the sign and the door in the middle
        new(1,
            Win("the pen onto the sign, then the door", "<", "take ItemPen", ">", "ItemPen on ItemDogNoEntryLabel", "tap n71"),
            Lose(-1, "the door at once", "tap n71"),
            Lose(-1, "the door with the pen still in the backpack", "<", "take ItemPen", ">", "tap n71"),
            Lose(-1, "the pen on the door, then the door", "<", "take ItemPen", ">", "ItemPen on n71", "has ItemPen", "tap n71"),
            Lose(-1, "the pen on the dog, then the door", "<", "take ItemPen", ">", "ItemPen on n68", "has ItemPen", "tap n71"),
            Back("ItemPen", "the pen on the door", "<", "take ItemPen", ">", "ItemPen on n71"),
            Back("ItemPen", "the pen on the dog", "<", "take ItemPen", ">", "ItemPen on n68")),

        // ---- level 2: the fire tools and the loose button on the table (left), the torch and the ignition button
        // (middle), the console's three buttons (right)
        new(2,
            Win("the loose button into the torch, then the ignition", "<", "take anniu4", ">", "anniu4 on huoju", "tap anniu5", "shows n61"),
            Win("every console button first", ">", "tap anniu1", "tap anniu2", "tap anniu3", "<", "<", "take anniu4", ">", "anniu4 on huoju", "tap anniu5", "shows n61"),
            Lose(-1, "the lighter on the torch", "<", "take lighter", ">", "lighter on huoju", "shows lighter2"),
            Lose(-1, "the matches on the torch", "<", "take huochai", ">", "huochai on huoju", "shows huochai2"),
            Lose(-1, "the magnifier on the torch", "<", "take fangdajing", ">", "fangdajing on huoju", "shows fangdajing1"),
            Lose(-1, "the lighter after the loose button", "<", "take anniu4", "take lighter", ">", "anniu4 on huoju", "lighter on huoju", "shows lighter2"),
            Lose(-1, "a console button, the loose button, then the magnifier", ">", "tap anniu2", "<", "<", "take anniu4", "take fangdajing", ">",
                "anniu4 on huoju", "fangdajing on huoju", "shows fangdajing1"),
            Back("huochai", "the matches beside the torch", "<", "take huochai", ">", "huochai on n70")),

        // ---- level 3: the pills by the seller (left), the coin and the dog (middle), the phone booth (right)
        new(3,
            Win("the coin into the booth", ">", "take goldcoin", ">", "goldcoin on dianhuatingclose"),
            Lose(-1, "the red pill for the dog", "take yao1", ">", "yao1 on level3_dog"),
            Lose(-1, "the green pill for the dog", "take yao2", ">", "yao2 on level3_dog"),
            Win("the coin is no treat and a pill no coin", "take yao1", ">", "take goldcoin", "goldcoin on level3_dog", "has goldcoin", ">",
                "yao1 on dianhuatingclose", "has yao1", "goldcoin on dianhuatingclose"),
            Lose(-1, "the girl on the bench takes nothing", "take yao2", ">", "yao2 on sistersit", "has yao2", "yao2 on level3_dog"),
            Back("yao1", "a pill into the booth", "take yao1", ">", ">", "yao1 on dianhuatingclose"),
            Back("goldcoin", "the coin for the dog", ">", "take goldcoin", "goldcoin on level3_dog")),

        // ---- level 4: the dog on the left, the boy, the mushroom and both mats in the middle, the bar on the right
        new(4,
            Win("the mushroom for the boy, then the torn mat", "take biandagu", "biandagu on boystand", "tap podianzi", "view 1"),
            Win("the dog on the mat decides nothing", "<", "take level4_dog", ">", "level4_dog on dianzi", "take biandagu", "biandagu on boystand", "tap podianzi", "view 1"),
            Lose(-1, "the torn mat before the mushroom", "tap podianzi", "view 1"),
            Lose(-1, "the mat at once", "tap dianzi", "view 1"),
            Lose(-1, "the mat after the mushroom", "take biandagu", "biandagu on boystand", "tap dianzi", "view 1"),
            Lose(-1, "the mat after the dog lay down on it", "<", "take level4_dog", ">", "level4_dog on dianzi", "tap dianzi", "view 1"),
            // in the second's wait the view shows the bar while the frame still records the middle: left, then right
            // brings the mats back; the jump is decided at the tap, so the mushroom given in the wait comes too late
            Lose(-1, "the mushroom during the wait", "take biandagu", "tap podianzi", "<", ">", "biandagu on boystand", "view 1"),
            Win("the mat tapped during a winning wait", "take biandagu", "biandagu on boystand", "tap podianzi", "<", ">", "tap dianzi", "view 1"),
            Lose(-1, "the torn mat tapped during a losing wait", "take biandagu", "biandagu on boystand", "tap dianzi", "<", ">", "tap podianzi", "view 1"),
            Lose(-1, "the torn mat tapped twice", "tap podianzi", "<", ">", "tap podianzi", "view 1"),
            Back("level4_dog", "the dog on the torn mat", "<", "take level4_dog", ">", "level4_dog on podianzi", "is isbianda false", "open", "view 1"),
            Back("level4_dog", "the dog on the boy", "<", "take level4_dog", ">", "level4_dog on boystand", "is isbianda false", "open", "view 1"),
            Back("biandagu", "the mushroom on the mat", "take biandagu", "biandagu on dianzi", "is isbianda false", "open", "view 1"),
            Back("biandagu", "the mushroom on the torn mat", "take biandagu", "biandagu on podianzi", "is isbianda false", "open", "view 1")),

        // ---- level 5
        new(5),

        // ---- level 6
        new(6),

        // ---- level 7
        new(7),

        // ---- level 8
        new(8),

        // ---- level 9
        new(9),

        // ---- level 10
        new(10),

        // ---- level 11
        new(11),

        // ---- level 12
        new(12),

        // ---- level 13
        new(13),

        // ---- level 14
        new(14),

        // ---- level 15: the boy on his chair and the dog (left), the arm-wrestle (middle), the two banana eaters with
        // the bowl, the rotten banana on the bench and the peel on the floor (right)
        new(15,
            Win("the rotten banana for the rival", ">", "take lanbanana", "<", "lanbanana on duishouchi", "hides duishouchi", "hides n253"),
            Win("every step first", ">", "take banana1", "take bananapi", "take lanbanana", "tap eatba1", "tap eatba2", "<", "<",
                "banana1 on boysit1", "shows n257", "bananapi on dogwaitbanana", "shows n243", ">", "lanbanana on duishouchi"),
            Lose(-2, "the rotten banana for the uncle", ">", "take lanbanana", "<", "lanbanana on unclechi", "hides unclechi"),
            Lose(-1, "a tap on the uncle", "tap unclechi", "shows n259"),
            Lose(-1, "a tap on the rival", "tap duishouchi", "shows n259"),
            Lose(-1, "a tap on the rival with the rotten banana in the backpack", ">", "take lanbanana", "<", "tap duishouchi", "has lanbanana"),
            Back("banana1", "the good banana for the rival", ">", "take banana1", "<", "banana1 on duishouchi", "shows duishouchi"),
            Back("bananapi", "the peel for the boy", ">", "take bananapi", "<", "<", "bananapi on boysit1", "shows boysit1"),
            Back("lanbanana", "the rotten banana for the dog", ">", "take lanbanana", "<", "<", "lanbanana on dogwaitbanana")),

        // ---- level 16: the three balls on the crate and the dog (left), the boy on the mound (middle), the batter (right)
        new(16,
            Win("the baseball for the dog, the slobbered one for the boy", "take bangqiu1", "bangqiu1 on dogwaitbangqiu", "wait 1", "shows koushuibangqiu",
                "take koushuibangqiu", ">", "koushuibangqiu on bangqiuboy", "view 2"),
            Lose(-1, "the clean baseball for the boy", "take bangqiu1", ">", "bangqiu1 on bangqiuboy", "view 1"),
            Lose(-2, "the shot put for the boy", "take qianqiuball1", ">", "qianqiuball1 on bangqiuboy", "view 1"),
            Lose(-3, "the wooden ball for the boy", "take muqiu1", ">", "muqiu1 on bangqiuboy", "view 1"),
            Lose(-1, "the clean baseball from the right view", "take bangqiu1", ">", ">", "<", "bangqiu1 on bangqiuboy", "view 1"),
            Back("muqiu1", "the wooden ball for the dog", "take muqiu1", "muqiu1 on dogwaitbangqiu", "hides koushuibangqiu"),
            Back("qianqiuball1", "the shot put for the dog", "take qianqiuball1", "qianqiuball1 on dogwaitbangqiu", "hides koushuibangqiu")),

        // ---- level 17: the dog watches (left), the jumper waits at the start of the run-up (middle), the clock, the pit
        // and its record flag (right); the jump turns the view right at its take-off
        new(17,
            Win("the jump frozen in mid-air, dragged past the record", "tap n108", "wait 1.7", "view 2", "tap n125", "shows n149", "hides n148",
                "drag n149 by 160 0", "wait 2", "tap n125", "hides n149"),
            Lose(-1, "the jump left to itself", "tap n108", "is isJump true"),
            Lose(-1, "a freeze without a drag", "tap n108", "wait 1.7", "tap n125", "wait 2", "tap n125", "shows n147"),
            Lose(-1, "dragged short of the record", "tap n108", "wait 1.7", "tap n125", "drag n149 by 110 0", "wait 2", "tap n125", "shows n147"),
            Win("a second tap during the jump decides nothing", "tap n108", "wait 1.7", "tap n125", "drag n149 by 200 0", "tap n125",
                "is isClickZhong false", "shows n149", "wait 2", "tap n125", "is isClickZhong true"),
            Lose(-1, "the clock tapped before the jump, then the jump", ">", "tap n125", "is isClickZhong true", "<", "tap n108", "is isJump false",
                ">", "tap n125", "is isClickZhong false", "<", "tap n108", "is isJump true"),
            Nothing("the clock tapped before the jump freezes time only", ">", "tap n125", "tap n125", "tap n125", "<", "tap n108",
                "is isJump false", "shows n108", "view 1")),

        // ---- level 18: the street lamp, the dog with the battery and the maid outfit on the line (left), the girl, the
        // dead machine, its UFO and the alien (middle), the trampoline and the uncle (right)
        new(18,
            Win("the battery in the machine, then the trampoline", "<", "take battery", ">", "battery on jiqimeidian", "is mStoryState UFO", ">",
                "tap bengchuang"),
            Lose(-1, "the trampoline at once", ">", "tap bengchuang"),
            Lose(-2, "the maid outfit for the uncle", "<", "take n200", ">", ">", "n200 on unclestand1", "view 1"),
            Win("every step first", "<", "tap youshiyigeludeng", "wait 1", "take n192", "take n200", "take battery", ">", "n192 on rabbitgirl", "view 2", "<",
                "n200 on alienfixware", "battery on jiqimeidian", "wait 3", ">", "tap bengchuang"),
            Nothing("the trampoline while the girl bounces", "<", "tap youshiyigeludeng", "wait 1", "take n192", ">", "n192 on rabbitgirl", "view 2",
                "playing t9", "tap bengchuang", "open"),
            Lose(-1, "the trampoline after the girl's bounce", "<", "tap youshiyigeludeng", "wait 1", "take n192", ">", "n192 on rabbitgirl", "wait 2.5",
                "tap bengchuang"),
            Nothing("the street lamp lights once", "<", "tap youshiyigeludeng", "is isCanClick true", "wait 1", "tap youshiyigeludeng", "open"),
            Back("battery", "the battery for the uncle", "<", "take battery", ">", ">", "battery on unclestand1", "is mStoryState init"),
            Back("n200", "the maid outfit for the machine", "<", "take n200", ">", "n200 on jiqimeidian"),
            Back("n192", "the flower for the alien", "<", "tap youshiyigeludeng", "wait 1", "take n192", ">", "n192 on alienfixware")),

        // ---- level 19: the dog's picnic (left), the uncle in the balloon's basket (middle), the gas bottle by the shed (right)
        new(19,
            Win("the gas bottle for the uncle", ">", "take lachi", "<", "lachi on uncleqiqiu", "hides uncleqiqiu"),
            Lose(-1, "a tap on the uncle", "tap uncleqiqiu"),
            Lose(-1, "a tap on the uncle with the gas bottle in the backpack", ">", "take lachi", "<", "tap uncleqiqiu", "has lachi"),
            Back("lachi", "the gas bottle for the shed", ">", "take lachi", "lachi on n89", "shows uncleqiqiu")),

        // ---- level 20: the frightened uncle at the pole, his gear and the first cloud on the tower (left), the helicopter's
        // camera, the drone and the second cloud (middle), the photographer on the crane (right)
        new(20,
            Win("the cloud under the platform, then the uncle side-on", "tap cloud1", "is isCanClick true", "wait 1", "shows n204", "hides uncleafraid1",
                "tap n204", "view 2"),
            Lose(-1, "a poke at the frightened uncle", "tap uncleafraid1"),
            Lose(-2, "the eye mask, then a tap on him", "take yanzhao", "yanzhao on uncleafraid1", "is mStoryState yan", "is isCanClicklu false",
                "tap unclemask"),
            Lose(-3, "the safety suit, then the rope buckle", "take anquanyi", "take anquanshengkou", "anquanyi on uncleafraid1", "is mStoryState anquan",
                "anquanshengkou on uncleafraidsafe"),
            Win("the suit first: the cloud still calms him", "take anquanyi", "anquanyi on uncleafraid1", "tap cloud1", "wait 1", "tap n204"),
            Win("every camera and both clouds first", ">", "tap luxiang1", "blocked", "tap luxiang2", "blocked", ">", "tap luxiang3", "blocked", "<",
                "tap cloud2", "is isCanClick2 true", "<", "tap cloud1", "wait 1", "tap n204"),
            Nothing("after the eye mask the cameras are still", "take yanzhao", "yanzhao on uncleafraid1", ">", "tap luxiang1", "open", "tap luxiang2",
                "open", ">", "tap luxiang3", "open", "<", "tap cloud2"),
            Back("anquanshengkou", "the rope buckle on the frightened uncle", "take anquanshengkou", "anquanshengkou on uncleafraid1", "is mStoryState init"),
            Back("anquanyi", "the safety suit on the masked uncle", "take anquanyi", "take yanzhao", "yanzhao on uncleafraid1", "anquanyi on unclemask")),

        // ---- level 21: the ladder leans in the left view; the statue and the hanging lamp with the ladder's place under
        // it in the middle; the bulb comes out of the lamp only with the ladder in place
        new(21,
            Win("the ladder, the lamp, then the bulb on the statue", "<", "take tizi", ">", "tizi on jiance", "is ishavetizi true", "tap deng",
                "take dengpao", "dengpao on diaoxiang"),
            Win("the lamp tapped twice gives one bulb", "<", "take tizi", ">", "tizi on jiance", "tap deng", "tap deng", "take dengpao",
                "dengpao on diaoxiang"),
            Lose(-1, "the statue tapped at once", "tap diaoxiang"),
            Lose(-1, "the statue tapped with the bulb in the backpack", "<", "take tizi", ">", "tizi on jiance", "tap deng", "take dengpao",
                "tap diaoxiang", "has dengpao"),
            Nothing("the lamp before the ladder", "tap deng", "open", "is ishavetizi false", "hides n98"),
            Back("tizi", "the ladder on the statue", "<", "take tizi", ">", "tizi on diaoxiang", "is ishavetizi false")),

        // ---- level 22: the broom and the sign in the left view; the dog, the sign's place and the water in the middle
        new(22,
            Win("the broom on the water, then the dog", "<", "take shaoba", ">", "shaoba on shui", "is shui false", "tap erha"),
            Lose(-1, "the dog at once", "tap erha"),
            Lose(-1, "the sign in its place with the water still there", "<", "take paizi", ">", "paizi on paizi2", "is paizi false", "tap erha"),
            Lose(-2, "the broom, the sign, then the dog", "<", "take shaoba", "take paizi", ">", "shaoba on shui", "paizi on paizi2", "tap erha"),
            Lose(-2, "the sign, the broom, then the dog", "<", "take shaoba", "take paizi", ">", "paizi on paizi2", "shaoba on shui", "tap erha"),
            Back("shaoba", "the broom on the sign's place", "<", "take shaoba", ">", "shaoba on paizi2", "is paizi true"),
            Back("paizi", "the sign on the water", "<", "take paizi", ">", "paizi on shui", "is shui true")),

        // ---- level 23: the wardrobe and the banana on the bench in the left view; the stone statue and the uncle in
        // the middle; the banana ending turns the view right 2.5 s after the drop, and its panel opens before that
        new(23,
            Win("the wardrobe, the toga on the uncle, then the statue", "<", "tap guizi", "take yigu", ">", "yigu on dashu", "is chuan true",
                "tap shixiang", "view 1"),
            Lose(-2, "the statue tapped at once", "tap shixiang", "view 1"),
            Lose(-2, "the statue tapped with the toga in the backpack", "<", "tap guizi", "take yigu", ">", "tap shixiang", "has yigu"),
            Lose(-1, "the banana on the statue, and the view turns after the fleeing", "<", "take xiangjiao", ">", "xiangjiao on shixiang",
                "wait 3", "view 2"),
            Lose(-1, "the banana on the statue after the toga", "<", "tap guizi", "take yigu", "take xiangjiao", ">", "yigu on dashu",
                "xiangjiao on shixiang", "wait 3", "view 2"),
            Left("the lose panel left before the view turns", "<", "take xiangjiao", ">", "xiangjiao on shixiang", "leave"),
            Back("yigu", "the toga on the statue", "<", "tap guizi", "take yigu", ">", "yigu on shixiang", "is chuan false"),
            Back("xiangjiao", "the banana for the uncle", "<", "take xiangjiao", ">", "xiangjiao on dashu", "is chuan false")),

        // ---- level 24: the white cabinet (its glove inside) and the screwdriver in the left view; the two paintings and
        // the magnifier in the middle; the electric box and the boy on the right, the box's switch behind its cover
        new(24,
            Win("the magnifier on the second painting at once", "take fangdajing", "fangdajing on n95"),
            Lose(-1, "the magnifier on the first painting", "take fangdajing", "fangdajing on hua1"),
            Lose(-2, "the open box's switch bare-handed", "<", "take luosidao", ">", ">", "luosidao on dianxiang", "tap dianxiang2"),
            Win("the glove on the boy, the switch, then the magnifier", "<", "tap guizi", "take shoutao", "take luosidao", ">", ">", "shoutao on nanhai",
                "is shoutao true", "luosidao on dianxiang", "tap dianxiang2", "tap dianxiang2", "open", "<", "take fangdajing", "fangdajing on n95"),
            Lose(-1, "the switch with the glove, then the first painting", "<", "tap guizi", "take shoutao", "take luosidao", ">", ">",
                "shoutao on nanhai", "luosidao on dianxiang", "tap dianxiang2", "<", "take fangdajing", "fangdajing on hua1"),
            Nothing("the switch answers its first tap only", "<", "tap guizi", "take shoutao", "take luosidao", ">", ">", "shoutao on nanhai",
                "luosidao on dianxiang", "tap dianxiang2", "is shoutao true", "tap dianxiang2", "open"),
            Back("fangdajing", "the magnifier on the electric box", "take fangdajing", ">", "fangdajing on dianxiang"),
            Back("fangdajing", "the magnifier on the boy", "take fangdajing", ">", "fangdajing on nanhai"),
            Back("shoutao", "the glove on a painting", "<", "tap guizi", "take shoutao", ">", "shoutao on hua1", "is shoutao false"),
            Back("luosidao", "the screwdriver on a painting", "<", "take luosidao", ">", "luosidao on n95")),

        // ---- level 25: the apple in the left view; the scientist, his notes on the desk, the dog and the boy in the middle
        new(25,
            Win("the notes for the dog", "take shougao", "shougao on gou"),
            Lose(-1, "the notes for the boy", "take shougao", "shougao on boy"),
            Win("the apple on the scientist, then the notes for the dog", "<", "take pingguo", ">", "pingguo on niudun", "take shougao", "shougao on gou"),
            Lose(-1, "the apple on the scientist, then the notes for the boy", "<", "take pingguo", ">", "pingguo on niudun", "take shougao",
                "shougao on boy"),
            Back("pingguo", "the apple for the dog", "<", "take pingguo", ">", "pingguo on gou"),
            Back("pingguo", "the apple for the boy", "<", "take pingguo", ">", "pingguo on boy"),
            Back("shougao", "the notes back to the scientist", "take shougao", "shougao on niudun")),

        // ---- level 26: the stone, the hammer and the leg bone in the left view; the skeleton with its three slots, the dog
        // and the machine in the middle; the tail bone and the horn piece on the right; the win turns the view right 1 s on
        new(26,
            Win("the leg, the tail and the horn in their places, then the machine", "<", "take tuigu", ">", "tuigu on n110", ">", "take weigu", "take jiaogu", "<", "weigu on n112", "jiaogu on n111", "is num 3", "tap jiqi", "wait 2", "view 2"),
            Win("the horn, the tail, then the leg", ">", "take weigu", "take jiaogu", "<", "jiaogu on n111", "weigu on n112", "<", "take tuigu", ">",
                "tuigu on n110", "tap jiqi", "view 2"),
            Lose(-1, "the leg bone for the dog", "<", "take tuigu", ">", "tuigu on erha"),
            Lose(-1, "the tail bone for the dog after two bones", "<", "take tuigu", ">", "tuigu on n110", ">", "take weigu", "take jiaogu", "<",
                "jiaogu on n111", "weigu on erha", "is num 2"),
            Nothing("the machine after two bones", "<", "take tuigu", ">", "tuigu on n110", ">", "take jiaogu", "<", "jiaogu on n111", "tap jiqi", "open",
                "is num 2"),
            Nothing("the stone's bone piece is only a treat for the dog", "<", "take chuizi", "chuizi on shitou", "take jiaogu1", ">", "jiaogu1 on erha",
                "is num 0"),
            Win("the treat first, then the bones and the machine", "<", "take chuizi", "chuizi on shitou", "take jiaogu1", ">", "jiaogu1 on erha",
                "<", "take tuigu", ">", "tuigu on n110", ">", "take weigu", "take jiaogu", "<", "weigu on n112", "jiaogu on n111", "tap jiqi"),
            Left("the win panel left as soon as it opens", "<", "take tuigu", ">", "tuigu on n110", ">", "take weigu", "take jiaogu", "<", "weigu on n112", "jiaogu on n111", "tap jiqi", "leave"),
            Back("jiaogu", "the horn piece for the dog", ">", "take jiaogu", "<", "jiaogu on erha"),
            Back("tuigu", "the leg bone in the tail's place", "<", "take tuigu", ">", "tuigu on n112", "is num 0"),
            Back("jiaogu1", "the stone's bone piece in a slot", "<", "take chuizi", "chuizi on shitou", "take jiaogu1", ">", "jiaogu1 on n110"),
            Back("chuizi", "the hammer for the dog", "<", "take chuizi", ">", "chuizi on erha")),

        // ---- level 27: the three pictures in the left view; Venus and the dog in the middle; the notice and the cloth on
        // the right
        new(27,
            Win("the cloth on Venus, then the dog", ">", "take bu", "<", "bu on weinasi", "is havebu true", "tap n99"),
            Lose(-1, "the dog at once", "tap n99"),
            Lose(-2, "the first picture on Venus", "<", "take tu1", ">", "tu1 on weinasi", "shows n115"),
            Lose(-2, "the second picture on Venus", "<", "take tu2", ">", "tu2 on weinasi", "shows n116"),
            Lose(-2, "the third picture on Venus after the cloth", "<", "take tu3", ">", ">", "take bu", "<", "bu on weinasi", "tu3 on weinasi", "shows n117"),
            Win("the notice tapped over and over decides nothing", ">", "tap zhi", "tap zhi", "tap zhi", "take bu", "<", "bu on weinasi", "tap n99"),
            Lose(-1, "the cloth still in the backpack", ">", "take bu", "<", "tap n99", "has bu"),
            // Venus takes every item; the dog and the notice take none
            Back("bu", "the cloth on the dog", ">", "take bu", "<", "bu on n99", "is havebu false"),
            Back("tu1", "a picture on the notice", "<", "take tu1", ">", ">", "tu1 on zhi")),

        // ---- level 28
        new(28),

        // ---- level 29
        new(29),

        // ---- level 30
        new(30),

        // ---- level 31
        new(31),

        // ---- level 32
        new(32),

        // ---- level 33
        new(33),

        // ---- level 34
        new(34),

        // ---- level 35
        new(35),

        // ---- level 36
        new(36),

        // ---- level 37
        new(37),

        // ---- level 38
        new(38),

        // ---- level 39
        new(39),

        // ---- level 40
        new(40),
    ];
}
