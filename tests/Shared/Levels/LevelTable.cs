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

        // ---- level 5: the cotton candy on its cart and the coin on the ice (left), the sun in the skylight and the uncle
        // skater (middle), the rival boy (right)
        new(5,
            Win("the cotton candy over the sun, then the uncle", "<", "take mianhuatang", ">", "mianhuatang on taiyang", "is mStoryState meitaiyang",
                "tap dashuhuabing", "view 1"),
            Win("the coin for the rival boy, then the uncle", "<", "take jinbi", ">", ">", "jinbi on boyhuabing", "is mStoryState meitaiyang", "<",
                "tap dashuhuabing", "view 1"),
            Win("the coin still taken after the candy", "<", "take mianhuatang", "take jinbi", ">", "mianhuatang on taiyang", ">", "jinbi on boyhuabing",
                "lacks jinbi", "is mStoryState meitaiyang", "<", "tap dashuhuabing"),
            Lose(-1, "the uncle at once", "tap dashuhuabing", "view 1"),
            Lose(-1, "the uncle with both treats still in the backpack", "<", "take mianhuatang", "take jinbi", ">", "tap dashuhuabing", "view 1"),
            Lose(-1, "the uncle after the coin went to the sun", "<", "take jinbi", ">", "jinbi on taiyang", "has jinbi", "tap dashuhuabing"),
            Back("jinbi", "the coin on the sun", "<", "take jinbi", ">", "jinbi on taiyang", "is mStoryState init", "open"),
            Back("mianhuatang", "the cotton candy for the boy", "<", "take mianhuatang", ">", ">", "mianhuatang on boyhuabing", "is mStoryState init"),
            Back("mianhuatang", "the cotton candy on the uncle", "<", "take mianhuatang", ">", "mianhuatang on dashuhuabing", "is mStoryState init")),

        // ---- level 6: the stage (left), the boy with his water pistol, the target and a spectator with popcorn (middle);
        // the shot pans one view to the left 0.8 s later
        new(6,
            // the shot a moment after the target's half second: the window's replay, timed by the headless copy, needs the slack
            Win("the target up, the shot, the stage", "tap bazi", "is state 2", "wait 0.7", "tap boy", "wait 1", "view 0", "tap wutai", "view 0"),
            Win("three taps leave the target up", "tap bazi", "tap bazi", "tap bazi", "is state 2", "tap boy", "wait 1", "tap wutai"),
            Lose(-1, "the shot at the target in its place", "tap boy", "is state 3", "wait 1", "view 0", "tap wutai"),
            Lose(-1, "four taps bring the target back", "tap bazi", "tap bazi", "tap bazi", "tap bazi", "is state 1", "tap boy", "wait 1", "tap wutai"),
            Lose(-1, "after the shot the target stays and the boy holds fire", "tap boy", "wait 1", ">", "tap bazi", "is state 3", "tap boy",
                "is state 3", "<", "tap wutai"),
            Win("the pan from the right view comes back to the middle", "tap bazi", "tap boy", ">", "wait 1", "view 1", "<", "tap wutai"),
            Nothing("the stage before the shot", "<", "tap wutai", "is canwin false", "view 0"),
            // the pan falls due after the player left through the pause panel: it acts on nothing
            Left("leaving in the pan's wait", "tap boy", "wait 0.2", "leave")),

        // ---- level 7: the slide, the dog on its bench and the shrinking mushroom (left), the big swing over the sandpit, the
        // uncle and the small swing (middle), the sky the small swing launches him into (right)
        new(7,
            Win("the small swing at once", "tap smallqianqiu", "view 2"),
            Lose(-1, "the big swing", "tap pickqianqiu", "view 1"),
            Lose(-1, "the big swing after the mushroom", "<", "take bianxiaogu", ">", "bianxiaogu on pickqianqiu", "lacks bianxiaogu", "tap pickqianqiu", "view 1"),
            Win("the small swing after the mushroom on the big one", "<", "take bianxiaogu", ">", "bianxiaogu on pickqianqiu", "tap smallqianqiu", "view 2"),
            Win("the small swing with the mushroom still in the backpack", "<", "take bianxiaogu", ">", "tap smallqianqiu", "has bianxiaogu", "view 2"),
            Back("bianxiaogu", "the mushroom on the small swing", "<", "take bianxiaogu", ">", "bianxiaogu on smallqianqiu", "open", "view 1"),
            Back("bianxiaogu", "the mushroom on the uncle", "<", "take bianxiaogu", ">", "bianxiaogu on n36")),

        // ---- level 8: the finish with the boy, the dog and the hole, the floor tile on the ledge (left); the stone, the
        // puddle, the hammer and the mop (middle); the uncle at the start, the banana peel, the stick, the phone and the bag
        // (right, where it starts); the run goes leftward to the first hazard still there
        new(8,
            Win("all four hazards cleared, then the uncle", "take suliaodai", "suliaodai on xiangjiaopi", "<", "tuoba on jishui", "chuizi on dashitou", "<",
                "dimiankuai on dadong", "heard shiban", "heard wao", ">", ">", "tap dashuzhanli", "view 0"),
            Win("the hole first, the peel last", "<", "<", "dimiankuai on dadong", "is lumian true", ">", "chuizi on dashitou", "tuoba on jishui", ">",
                "suliaodai on xiangjiaopi", "heard wao", "tap dashuzhanli", "view 0"),
            Win("the phone on the stick as well", "nokia on mugun", "is xiangjiao false", "suliaodai on xiangjiaopi", "<", "tuoba on jishui",
                "chuizi on dashitou", "<", "dimiankuai on dadong", ">", ">", "tap dashuzhanli"),
            Lose(-1, "the uncle at once", "tap dashuzhanli", "view 2"),
            Lose(-1, "everything but the peel", "<", "tuoba on jishui", "chuizi on dashitou", "<", "dimiankuai on dadong", ">", ">", "is xiangjiao false",
                "tap dashuzhanli", "view 2"),
            Lose(-2, "only the peel covered: the puddle", "suliaodai on xiangjiaopi", "tap dashuzhanli", "view 1"),
            Lose(-2, "peel and puddle cleared: the stone", "suliaodai on xiangjiaopi", "<", "tuoba on jishui", ">", "tap dashuzhanli", "view 1"),
            Lose(-2, "the stone broken but the puddle left", "suliaodai on xiangjiaopi", "<", "chuizi on dashitou", "<", "dimiankuai on dadong", ">", ">",
                "tap dashuzhanli", "view 1"),
            Lose(-3, "all but the hole", "suliaodai on xiangjiaopi", "<", "tuoba on jishui", "chuizi on dashitou", ">", "tap dashuzhanli", "view 0"),
            Lose(-1, "the phone on the stick decides nothing", "nokia on mugun", "lacks nokia", "tap dashuzhanli"),
            Back("suliaodai", "the bag on the puddle", "take suliaodai", "<", "suliaodai on jishui", "is xiangjiao false", "is jishui false"),
            Back("chuizi", "the hammer in the hole", "<", "take chuizi", "<", "chuizi on dadong", "is lumian false"),
            Back("dimiankuai", "the tile on the stone", "<", "<", "take dimiankuai", ">", "dimiankuai on dashitou", "is shitou false"),
            Back("nokia", "the phone on the banana peel", "nokia on xiangjiaopi", "is xiangjiao false"),
            Back("tuoba", "the mop on the uncle", "<", "take tuoba", ">", "tuoba on dashuzhanli", "open")),

        // ---- level 9: the scared boy on the tower (left), the speaker (middle), the battery and the lamp post (right)
        new(9,
            Win("the battery, three taps on the speaker, then the boy", "take dianchi", "<", "dianchi on yinxiang", "tap yinxiang", "tap yinxiang", "tap yinxiang",
                "<", "tap boyscared", "heard tiaoqi"),
            Lose(-1, "the boy at once", "<", "<", "tap boyscared"),
            Lose(-1, "the boy after two taps on the speaker", "take dianchi", "<", "dianchi on yinxiang", "tap yinxiang", "tap yinxiang", "is clickedTimes 2",
                "<", "tap boyscared"),
            Win("taps before the battery do not count, a fourth does nothing", "tap level09dengzhu", "take dianchi", "<", "tap yinxiang", "tap yinxiang",
                "is clickedTimes 0", "dianchi on yinxiang", "tap yinxiang", "tap yinxiang", "tap yinxiang", "tap yinxiang", "is clickedTimes 3",
                "is mStoryState yinyueready", "<", "tap boyscared"),
            Back("dianchi", "the battery on the lamp post", "take dianchi", "dianchi on level09dengzhu", "is clickedTimes 0")),

        // ---- level 10: the boy, the bag and the uncle (left), the ring with the husky and a pair of gloves (middle),
        // the key, the closet door and the other gloves (right); the level starts in the middle
        new(10,
            Win("the uncle's gloves, then the husky", "view 1", "take redboxer2", "<", "redboxer2 on dashu1", ">", "tap erha", "view 0"),
            Lose(-1, "the bag with bare fists", "<", "tap shadai"),
            Win("the boy's one punch, the closet, then the uncle's gloves", "tap erha", "is state 0", ">", "take yellowkey", "take redboxer",
                "yellowkey on mensuo", "shows n213", "<", "take redboxer2", "<", "redboxer on boy", "tap shadai", "is cankick false", "tap shadai",
                "redboxer2 on dashu1", "is state 2", "tap shadai", ">", "tap erha", "view 0"),
            Back("redboxer", "the boy refuses gloves once the uncle wears a pair", "take redboxer2", ">", "take redboxer", "<", "<",
                "redboxer2 on dashu1", "redboxer on boy", "is state 2"),
            Win("the boy's refusal keeps the win", "take redboxer2", ">", "take redboxer", "<", "<", "redboxer2 on dashu1", "redboxer on boy",
                "has redboxer", ">", "tap erha", "view 0"),
            Back("redboxer2", "the uncle's gloves for the boy", "take redboxer2", "<", "redboxer2 on boy", "is state 0"),
            Back("redboxer", "the boy's gloves for the uncle", ">", "take redboxer", "<", "<", "redboxer on dashu1", "is state 0")),

        // ---- level 11: the dog and the pink trunks (left), the lady in the crowd and the safe with the blue trunks
        // (middle), the uncle on the board and the ham (right); the level starts on the uncle
        new(11,
            Win("the ham, the trunks for the dog, the cheer, then the uncle", "take huotui1", "<", "tap nvguanzhong", "take yongku1", "<",
                "huotui1 on dogwaitneiku", "yongku1 on dogwaitneiku", "wait 2.5", "view 2", "tap uncleyouyongku"),
            Lose(-1, "the uncle at once", "tap unclereadytojump"),
            Win("the cheer after the trunks, the code panel and the pink trunks on the way", "take huotui1", "<", "tap savecase", "wait 3", "take yongku1", "<",
                "take yongku2", "yongku1 on dogwaitneiku", "has yongku1", "huotui1 on dogwaitneiku", "yongku1 on dogwaitneiku", "wait 2.5", "view 2",
                "yongku2 on uncleyouyongku", "has yongku2", "tap uncleyouyongku", "is isHecai false", "<", "tap nvguanzhong", "tap nvguanzhong", ">",
                "tap uncleyouyongku"),
            Lose(-1, "the pink trunks for the uncle, then the uncle", "<", "<", "take yongku2", ">", ">", "yongku2 on unclereadytojump", "lacks yongku2",
                "tap unclereadytojump"),
            Back("yongku1", "the trunks for the dog before the ham", "<", "take yongku1", "<", "yongku1 on dogwaitneiku", "is isDog false"),
            Back("huotui1", "the ham for the uncle", "take huotui1", "huotui1 on unclereadytojump")),

        // ---- level 12: the dog and the growing mushroom (left), the uncle and the pro in the ring (middle), the ham by
        // the bag (right); each tap on the uncle shows his next look
        new(12,
            Win("five looks, then the fifth once more", "tap unclereadyfight", "tap unclezaoxingone", "tap unclezaoxingtwo", "tap unclezaoxingthree",
                "tap unclezaoxingfour", "wait 0.5", "shows unclezaoxingfive", "tap unclezaoxingfive"),
            Lose(-1, "the pro at once", "tap highskillboxer"),
            Lose(-2, "the mushroom, then the pro", "<", "take largegu", ">", "largegu on unclereadyfight", "tap unclereadyfight", "wait 0.5", "hides unclezaoxingone",
                "is mStoryState largegu", "tap highskillboxer"),
            Lose(-1, "the pro in the third look", "tap unclereadyfight", "tap unclezaoxingone", "tap unclezaoxingtwo", "tap highskillboxer"),
            Win("the ham for the dog on the way", ">", "take huotui", "<", "<", "huotui on dogwaithuotui", ">", "tap unclereadyfight", "tap unclezaoxingone",
                "tap unclezaoxingtwo", "tap unclezaoxingthree", "tap unclezaoxingfour", "tap unclezaoxingfive"),
            Back("huotui", "the ham for the uncle", ">", "take huotui", "<", "huotui on unclereadyfight", "is mStoryState init"),
            Back("largegu", "the mushroom for the dog", "<", "take largegu", "largegu on dogwaithuotui")),

        // ---- level 13: the wooden stick in its bin (left), the uncle and his opponent on the piste (middle), the
        // referee (right); the opening runs 3 s, each fight 4 s more
        new(13,
            Win("the sword fight to its end, then the uncle", "wait 7.5", "is isjianWIN true", "tap n126"),
            Lose(-1, "the uncle at once", "tap n126"),
            Lose(-2, "the stick in before the fight, then the uncle during it", "<", "take n100", ">", "n100 on n119", "hides n119", "shows namubang",
                "wait 2", "playing t7", "tap n126"),
            Win("the stick fight to its end, then the uncle", "<", "take n100", ">", "n100 on n119", "wait 6", "is isMuBANGWIN true", "tap n126"),
            Lose(-1, "the stick in during the sword fight, then the uncle", "<", "take n100", ">", "wait 2.5", "n100 on n119", "playing t6", "tap n126"),
            Win("the stick in during the sword fight, then the uncle after it", "<", "take n100", ">", "wait 2.5", "n100 on n119", "wait 4",
                "is isMuBANGWIN false", "tap n126"),
            // the ending's lock holds: no fight starts after it, so no later tap can win over the loss
            Lose(-1, "no fight starts after an ending", "tap n126", "blocked", "is isjianWIN false", "is isMuBANGWIN false"),
            Back("n100", "the stick for the uncle", "<", "take n100", ">", "n100 on n126", "shows n119")),

        // ---- level 14: the dog and the gold javelin (left), the three racks and the silver javelin (middle), the high
        // thrower, the uncle and two wooden javelins (right); the level starts on the uncle, the throws turn the view left
        new(14,
            Win("the gold javelin for the uncle", "<", "<", "take jinbiaoqiang1", ">", ">", "jinbiaoqiang1 on unclereadytothrow", "view 0"),
            Lose(-1, "the second wooden javelin for the uncle", "take mubiaoqiang2", "mubiaoqiang2 on unclereadytothrow", "view 1"),
            Lose(-2, "the silver rack", "<", "tap yinbiaoqiangkuang"),
            Lose(-2, "the gold rack", "<", "tap jinbiaoqiangkuang"),
            Lose(-3, "the silver javelin for the uncle", "<", "take yinbiaoqiang1", ">", "yinbiaoqiang1 on unclereadytothrow", "view 0"),
            Lose(-1, "the third wooden javelin from the rack", "<", "tap mubiaoqiangkuang", "take mubiaoqiang3", ">", "mubiaoqiang3 on unclereadytothrow"),
            Lose(-3, "the silver javelin after the high thrower's throw", "<", "take yinbiaoqiang1", "tap mubiaoqiangkuang", "take mubiaoqiang3", ">",
                "mubiaoqiang3 on highthrower", "has mubiaoqiang3", "mubiaoqiang1 on highthrower", "wait 2.5", "view 0", ">", ">", "yinbiaoqiang1 on unclereadytothrow", "view 0"),
            Win("the high thrower's throw and the dog's toy on the way", "take mubiaoqiang1", "take mubiaoqiang2", "mubiaoqiang1 on highthrower", "wait 2.5", "view 0",
                "mubiaoqiang2 on dogwaitbiaoqiang", "lacks mubiaoqiang2", "is mStoryState highskill", "take jinbiaoqiang1", ">", ">", "jinbiaoqiang1 on unclereadytothrow"),
            Back("mubiaoqiang1", "the first wooden javelin for the uncle", "take mubiaoqiang1", "mubiaoqiang1 on unclereadytothrow", "view 2"),
            Back("mubiaoqiang2", "the second wooden javelin for the high thrower", "take mubiaoqiang2", "mubiaoqiang2 on highthrower")),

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

        // ---- level 35: the girl's portrait, the light switch, and the white cabinet with two earrings on its top; the
        // pearl lies on the floor (all in the middle)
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
