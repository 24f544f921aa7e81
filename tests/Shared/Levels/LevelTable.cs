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

        // ---- level 15
        new(15),

        // ---- level 16
        new(16),

        // ---- level 17
        new(17),

        // ---- level 18
        new(18),

        // ---- level 19
        new(19),

        // ---- level 20
        new(20),

        // ---- level 21
        new(21),

        // ---- level 22
        new(22),

        // ---- level 23
        new(23),

        // ---- level 24
        new(24),

        // ---- level 25
        new(25),

        // ---- level 26
        new(26),

        // ---- level 27
        new(27),

        // ---- level 28: the window with its curtain and the lunch on the bench (left), the two flowers (middle), the
        // empty frame and the stone on its pedestal (right)
        new(28,
            Win("the frame for the second flower", ">", "take xiangkuang", "<", "xiangkuang on n101"),
            Lose(-1, "the frame for the man-eater", ">", "take xiangkuang", "<", "xiangkuang on shirenhua"),
            Win("the curtain twice, a meal and a stone first", "<", "tap chuanghu", "open", "is num 1", "tap chuanghu", "is num 2", "tap chuanghu", "is num 2",
                "take xiangchang", ">", "xiangchang on shirenhua", ">", "take shitou", "take xiangkuang", "<", "shitou on shirenhua", "xiangkuang on n101"),
            Lose(-1, "the frame for the man-eater after its meal", "<", "take xiangchang", ">", "xiangchang on shirenhua", ">", "take xiangkuang", "<",
                "xiangkuang on shirenhua"),
            Back("xiangchang", "the sausage for the second flower", "<", "take xiangchang", ">", "xiangchang on n101"),
            Back("shitou", "the stone for the second flower", ">", "take shitou", "<", "shitou on n101")),

        // ---- level 29: the wardrobe with the clown suit and the nose, and the ball (left), the Mona Lisa and the dog
        // (middle), the uncle and his sausage on the bench (right)
        new(29,
            Win("the nose makes a clown dog, the ball its act", "<", "tap guizi", "wait 1", "take bizi", "take qiu", ">", "bizi on erha", "hides erha", "qiu on n97"),
            Lose(-1, "the sausage in her frame", ">", "take xiangchang", "<", "xiangchang on huakuang"),
            Win("the whole clown show first", "<", "tap guizi", "tap guizi", "take yifu", "take bizi", "take qiu", ">", ">", "yifu on dashu", "hides dashu", "tap n100",
                "tap n100", "<", "bizi on erha", "qiu on n97"),
            Lose(-1, "the sausage in her frame with the clown dog ready", "<", "tap guizi", "take bizi", ">", "bizi on erha", ">", "take xiangchang", "<",
                "xiangchang on huakuang"),
            Back("qiu", "the ball for the plain dog", "<", "take qiu", ">", "qiu on erha"),
            Back("bizi", "the nose for the portrait", "<", "tap guizi", "take bizi", ">", "bizi on huakuang"),
            Back("xiangchang", "the sausage for the uncle", ">", "take xiangchang", "xiangchang on dashu")),

        // ---- level 30: the wardrobe and the clothes on the bench (left), David on his pedestal (middle), the second
        // cabinet and the hat (right)
        new(30,
            Win("both garments, then the second cabinet", "<", "take yifu", ">", "yifu on dawei", ">", "take maozi", "<", "maozi on dawei", "is num 2", ">",
                "tap guizi2"),
            Lose(-1, "the second cabinet at once", ">", "tap guizi2"),
            Win("the hat first, the wardrobe on the way", ">", "take maozi", "<", "maozi on dawei", "<", "tap guizi", "tap guizi", "take yifu", ">",
                "yifu on dawei", ">", "tap guizi2"),
            // the step played with the win reopens input while the win plays: a second tap then does nothing
            Win("the second cabinet tapped again while the win plays", "<", "take yifu", ">", "yifu on dawei", ">", "take maozi", "<", "maozi on dawei",
                ">", "tap guizi2", "blocked", "wait 0.6", "open", "tap guizi2", "open", "<", "<", "tap guizi", "open", "wait 0.1"),
            Lose(-1, "the second cabinet with only the clothes on", "<", "take yifu", ">", "yifu on dawei", ">", "tap guizi2"),
            Lose(-1, "the second cabinet with only the hat on", ">", "take maozi", "<", "maozi on dawei", "is num 1", ">", "tap guizi2"),
            Back("yifu", "the clothes on the wardrobe", "<", "take yifu", "yifu on guizi")),

        // ---- level 31: the desk with the pen (left), the two windows and the quiet sign (middle), the visitors
        // (right); either ending turns the view to the visitors
        new(31,
            Win("the pen on the sign, then the second window", "<", "take bi", ">", "bi on paizi", "is can true", "tap n93", "view 2"),
            Lose(-1, "the second window with the sign as it was", "tap n93", "view 2"),
            Lose(-1, "the first window twice, then the second", "tap chuang", "tap chuang", "is can false", "tap n93", "view 2"),
            Win("the first window after the pen", "<", "take bi", ">", "bi on paizi", "tap chuang", "tap n93", "view 2"),
            Back("bi", "the pen on the first window", "<", "take bi", ">", "bi on chuang", "is can false")),

        // ---- level 32: the dumbbell and the skipping rope on the rack (left), the uncle and the dog (middle), the
        // fruit basket and the hula hoop (right)
        new(32,
            Win("the three gadgets for the uncle", "<", "take shoushen1", "take shoushen2", ">", ">", "take shoushen3", "<", "shoushen1 on dashu", "is num 1",
                "shoushen2 on dashu", "is num 2", "shoushen3 on dashu"),
            Lose(-1, "the apple for the dog", ">", "take pingguo", "<", "pingguo on erha"),
            Lose(-1, "the banana for the dog", ">", "take n100", "<", "n100 on erha"),
            Win("the hoop first, the dumbbell last", "<", "take shoushen1", "take shoushen2", ">", ">", "take shoushen3", "<", "shoushen3 on dashu",
                "shoushen2 on dashu", "shoushen1 on dashu"),
            Lose(-1, "the banana for the dog with two gadgets on", "<", "take shoushen1", "take shoushen2", ">", ">", "take n100", "<",
                "shoushen1 on dashu", "shoushen2 on dashu", "n100 on erha"),
            Back("pingguo", "the apple for the uncle", ">", "take pingguo", "<", "pingguo on dashu", "is num 0"),
            Back("shoushen1", "a gadget for the dog", "<", "take shoushen1", ">", "shoushen1 on erha", "is num 0")),

        // ---- level 33: the archaeologist and the hammer (left), the three warriors (middle), the tool box with the
        // shovel (right)
        new(33,
            Win("the hammer, then the shovel on the second warrior", "<", "take chuizi", ">", ">", "take chanzi", "<", "chuizi on n96", "is can false",
                "chanzi on n96"),
            Lose(-1, "the hammer on the first warrior", "<", "take chuizi", ">", "chuizi on n95", "hides n95"),
            Win("the shovel, then the hammer on the second warrior", ">", "take chanzi", "<", "<", "take chuizi", ">", "chanzi on n96", "chuizi on n96"),
            Lose(-1, "the shovel on the first warrior", ">", "take chanzi", "<", "chanzi on n95"),
            Lose(-1, "the hammer on the third warrior", "<", "take chuizi", ">", "chuizi on n97", "hides n97"),
            Lose(-1, "the shovel on the third warrior after the first hit", "<", "take chuizi", ">", ">", "take chanzi", "<", "chuizi on n96", "chanzi on n97"),
            // the blow's half second reopens input while the losing ending plays: the other tool then starts nothing
            Back("chuizi", "the hammer on the third warrior in the free time after a losing shovel", "<", "take chuizi", ">", ">", "take chanzi", "<",
                "chanzi on n95", "open", "chuizi on n97"),
            Lose(-1, "the hammer on the second warrior in the free time after a losing shovel", "<", "take chuizi", ">", ">", "take chanzi", "<",
                "chanzi on n95", "open", "chuizi on n96", "has chuizi", "is can true")),

        // ---- level 34: the white cabinet with the empty cup and the coffee machine (left), the thinker (middle), the
        // wooden cabinet with the discus (right)
        new(34,
            Win("the coffee wakes him, then the discus", "<", "tap guizi1", "wait 1", "take kafei", "kafei on kafeiji", "wait 1", "take manbeikafei", ">",
                "manbeikafei on diaoxiang", "wait 1", "shows diaoxiang2", ">", "tap guizi2", "wait 1", "take tiebing", "<", "tiebing on diaoxiang2"),
            Lose(-1, "the discus for the dozing thinker", ">", "tap guizi2", "wait 1", "take tiebing", "<", "tiebing on diaoxiang"),
            Win("both cabinets first, each twice", ">", "tap guizi2", "tap guizi2", "take tiebing", "<", "<", "tap guizi1", "tap guizi1", "take kafei",
                "kafei on kafeiji", "wait 1", "take manbeikafei", ">", "manbeikafei on diaoxiang", "wait 1", "tiebing on diaoxiang2"),
            Back("manbeikafei", "the full cup for the coffee machine", "<", "tap guizi1", "take kafei", "kafei on kafeiji", "wait 1", "take manbeikafei",
                "manbeikafei on kafeiji"),
            Back("kafei", "the empty cup for the thinker", "<", "tap guizi1", "take kafei", ">", "kafei on diaoxiang", "hides diaoxiang2"),
            Back("tiebing", "the discus for the coffee machine", ">", "tap guizi2", "take tiebing", "<", "<", "tiebing on kafeiji")),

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
