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

        // ---- level 35: the girl's portrait between the light switch and the white cabinet with two earrings behind its
        // glass; the pearl lies on the floor (all in the middle)
        new(35,
            Win("the pearl on the girl", "take erhuan1", "erhuan1 on shaoonv"),
            Lose(-1, "the gold hoop on the girl", "take erhuan2", "erhuan2 on shaoonv"),
            Lose(-1, "the red stud on the girl", "take erhuan3", "erhuan3 on shaoonv"),
            Win("the cabinet and the switch decide nothing", "tap guizi", "tap kaiguan", "is deng false", "tap kaiguan", "tap guizi", "is deng false",
                "take erhuan1", "erhuan1 on shaoonv"),
            Win("the pearl with the other two still in the backpack", "take erhuan2", "take erhuan3", "erhuan1 on shaoonv", "has erhuan2", "has erhuan3"),
            Back("erhuan1", "the pearl on the cabinet", "take erhuan1", "erhuan1 on guizi", "open"),
            Back("erhuan2", "the hoop on the switch", "take erhuan2", "erhuan2 on kaiguan")),

        // ---- level 36: the cat asleep on the throne in the crown, the dog on its left, the cabinet with the hat behind
        // its door on its right (all in the middle); the crown wins 1.5 s after its drop, and decides at the drop
        new(36,
            Win("the crown on the dog", "take huangguan1", "huangguan1 on erha"),
            Lose(-1, "the hat from the cabinet on the dog", "tap guizi", "take maozi1", "maozi1 on erha"),
            Win("the cat and the cabinet tapped first", "tap mao", "tap guizi", "take huangguan1", "huangguan1 on erha"),
            Win("the hat after the crown comes back, and the crown still wins", "tap guizi", "take maozi1", "huangguan1 on erha", "maozi1 on erha", "has maozi1"),
            Back("maozi1", "the hat in the free second after the crown", "tap guizi", "take maozi1", "huangguan1 on erha", "open", "maozi1 on erha"),
            Left("leaving in the free second after the crown", "take huangguan1", "huangguan1 on erha", "open", "leave"),
            Nothing("the cat and the cabinet answer one tap each", "tap mao", "tap mao", "open", "tap guizi", "tap guizi", "open", "shows maozi1"),
            Back("huangguan1", "the crown back on the cat", "take huangguan1", "huangguan1 on mao"),
            Back("maozi1", "the hat on the cat", "tap guizi", "take maozi1", "maozi1 on mao")),

        // ---- level 37: the wilting flower on its pedestal with the spider on its web above, the spray and the scissors
        // (middle); the battery bag by the radiator and the fan on its table (left)
        new(37,
            Win("the spray, then the fan run on two batteries", "shachongqi on zhizhu", "is chongzi true", "take jiandao",
                "<", "jiandao on dianchidai", "tap fengshan", "diianchi1 on fengshan", "dianchi2 on fengshan", "tap fengshan", "take fengshan2", ">", "is state 4", "fengshan2 on hua"),
            Lose(-1, "the flower tapped with the spider still there", "tap hua"),
            Lose(-1, "the running fan before the spray", "take jiandao", "<", "jiandao on dianchidai", "tap fengshan", "diianchi1 on fengshan", "dianchi2 on fengshan", "tap fengshan", "take fengshan2", ">", "fengshan2 on hua"),
            Win("the second battery first, and the spray last", "take jiandao", "<", "jiandao on dianchidai", "tap fengshan", "dianchi2 on fengshan",
                "diianchi1 on fengshan", "tap fengshan", "take fengshan2", ">", "shachongqi on zhizhu", "fengshan2 on hua"),
            Lose(-1, "the flower tapped after the fan was made to run", "take jiandao", "<", "jiandao on dianchidai", "tap fengshan", "diianchi1 on fengshan", "dianchi2 on fengshan", "tap fengshan", "take fengshan2", ">", "tap hua"),
            Nothing("after the spray a tap on the flower does nothing", "shachongqi on zhizhu", "tap hua", "open", "is chongzi true"),
            Nothing("the fan's taps out of turn", "take jiandao", "<", "tap fengshan", "tap fengshan", "is state 1", "jiandao on dianchidai",
                "diianchi1 on fengshan", "tap fengshan", "is state 2", "dianchi2 on fengshan", "is state 3"),
            Back("diianchi1", "a battery on the closed fan", "take jiandao", "<", "jiandao on dianchidai", "diianchi1 on fengshan", "is state 0"),
            Back("shachongqi", "the spray on the flower", "shachongqi on hua", "is chongzi false"),
            Back("jiandao", "the scissors on the spider", "jiandao on zhizhu"),
            Back("jiandao", "the scissors on the fan", "take jiandao", "<", "jiandao on fengshan", "is state 0")),

        // ---- level 38: Venus, the plain door under its dark sign box and the vase with the yellow card in its bouquet
        // (middle); the visitors wait in the left view. Only the vase and Venus answer at first
        new(38,
            Win("the flower, the card on the door, then the door", "tap hua", "huangpian on men", "is can true", "tap men"),
            Lose(-1, "the door after the flower, without the card", "tap hua", "tap men"),
            Lose(-1, "the door after Venus", "tap weinasi", "tap men"),
            Win("Venus first, then the flower", "tap weinasi", "tap hua", "take huangpian", "huangpian on men", "tap men"),
            Lose(-1, "the card in the backpack, not on the door", "tap hua", "take huangpian", "tap men", "has huangpian"),
            Nothing("the door and the card answer nothing before the flower or Venus", "tap men", "tap huangpian", "lacks huangpian", "is addclicked true"),
            Nothing("Venus and the flower answer once, and wire the door's tap once", "tap weinasi", "is addclicked false", "tap weinasi", "tap hua",
                "tap hua", "huangpian on men", "is can true"),
            Back("huangpian", "the card on Venus", "tap hua", "huangpian on weinasi", "is can false"),
            Back("huangpian", "the card on the vase", "tap hua", "huangpian on hua")),

        // ---- level 39: the boy by a small puddle and the uncle (left); the dog in the puddle under the leak, the bucket
        // and the ham (middle); the elevator and the janitor's cart with the mop cloth (right)
        new(39,
            Win("the ham, the dog, the bucket, then the mop cloth", "huitui on erha", "is state 1", "tap erha", "view 0", ">", "tap shuitong", "is state 3",
                ">", "take mabu", "<", "mabu on shui"),
            Lose(-1, "the boy touched", "<", "tap boy", "view 0"),
            Lose(-1, "the boy touched after the bucket", "huitui on erha", "tap erha", ">", "tap shuitong", "<", "tap boy"),
            Win("the elevator's trips change nothing", ">", "tap dianti", "is dianti 2", "tap dianti", "is dianti 1", "tap dianti", "take mabu", "<",
                "huitui on erha", "tap erha", ">", "tap shuitong", "mabu on shui"),
            Nothing("the dog and the bucket before their turn", "tap erha", "tap shuitong", "is state 0", "view 1", "huitui on erha", "tap shuitong",
                "is state 1"),
            Back("mabu", "the cloth on the water before the bucket", ">", "take mabu", "<", "mabu on shui", "is state 0"),
            Back("mabu", "the cloth on the water after the dog went", ">", "take mabu", "<", "huitui on erha", "tap erha", ">", "mabu on shui", "is state 2"),
            Back("huitui", "the ham on the water", "huitui on shui"),
            Back("mabu", "the cloth for the dog", ">", "take mabu", "<", "mabu on erha", "is state 0")),

        // ---- level 40: the clothes rack with the dog costume (left); the vanity with the glasses and the razor, the dog
        // under its portrait, the wig stand with the hair (middle); the uncle and three visitors (right). The second of the
        // glasses and the hair wins a second later, and decides at its drop
        new(40,
            Win("the glasses, then the hair", "yanjing on erha", "is num 1", "toufa on erha"),
            Lose(-1, "the razor on the dog", "tidao on erha"),
            Lose(-2, "the dog costume on the uncle", "<", "take yifu", ">", ">", "yifu on dashu", "view 1"),
            Win("the hair, then the glasses", "toufa on erha", "yanjing on erha"),
            Win("the razor on the uncle's moustache first", "take tidao", ">", "tidao on dashu", "lacks tidao", "<", "yanjing on erha", "toufa on erha"),
            Lose(-1, "the razor after the glasses", "take tidao", "yanjing on erha", "tidao on erha"),
            Lose(-2, "the costume after the glasses", "<", "take yifu", ">", "yanjing on erha", ">", "yifu on dashu", "view 1"),
            Win("the razor after the second comes back, and the win stays", "take tidao", "yanjing on erha", "toufa on erha", "tidao on erha", "has tidao"),
            Back("tidao", "the razor in the free second after the second", "take tidao", "yanjing on erha", "toufa on erha", "open", "tidao on erha"),
            Left("leaving in the second before the win", "yanjing on erha", "toufa on erha", "open", "leave"),
            Back("yifu", "the costume on the dog", "<", "take yifu", ">", "yifu on erha", "is num 0"),
            Back("yanjing", "the glasses on the uncle", "take yanjing", ">", "yanjing on dashu"),
            Back("toufa", "the hair on the uncle", "take toufa", ">", "toufa on dashu", "is num 0")),
    ];
}
