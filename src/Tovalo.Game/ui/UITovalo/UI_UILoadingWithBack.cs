using Tovalo.Engine;
using Tovalo.Game;

namespace UITovalo;

// The loading overlay of the scene flow, with its tips.
public partial class UI_UILoadingWithBack
{
    /// <summary>Four tips per language, in the order they are drawn from.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Tips = new Dictionary<string, string[]>
    {
        ["Chinese"] = ["请注意场景内的物品，可不是无用的哦", "如果游戏不好玩,策划就要被炒鱿鱼了", "广告是开发者唯一的收入,玩家不看广告我们就倒闭了", "如果开心,记得给一个五星好评"],
        ["Japan"] = ["シーン内のモノは、ムダではありませんのでご注意ください", "低評価が多いとプランナーはクビになっちゃう", "広告は本社唯一の収入源なので、広告を見て～", "楽しんでいただければ5つ星お願いしますね"],
        ["English"] = ["Please pay attention to the items in the scene, not useless oh", "If the game is not fun, the designer will be fired.",
            "Advertising is the only income for developers, and if players don't watch advertising, we will go out of business.",
            "If you like our games, remember to give us a five-star review."],
        ["TraditionalChinese"] = ["請注意場景內的物品，可不是無用的哦", "如果遊戲不好玩,策劃就要被炒魷魚了", "廣告是開發者唯一的收入,玩家不看廣告我們就倒閉了", "如果開心,記得給一個五星好評"],
        ["Korean"] = ["이 장면의 내용물은 쓸모없는 것이 아닙니다", "게임이 재밌있다면 좋은 리뷰 부탁드립니다", "광고를 많이 시청하시면 감사하겠습니다", "게임이 재미있다면 좋은 리뷰 남고 가세요"],
    };

    /// <summary>Shows a random tip of the current language at once and another every half second of real time,
    /// each tip once, until four were shown or the overlay is gone.</summary>
    public async void Init()
    {
        try
        {
            var random = new Random();
            var tips = new List<string>();
            AddTips(tips);
            for (int i = 0; i < 4; i++)
            {
                if (tips.Count == 0 || IsDisposed || Parent == null) return;
                int at = random.Next(tips.Count);
                m_lblTips.Text = tips[at];
                tips.RemoveAt(at);
                await MainThread.DelayRealtime(0.5);
            }
        }
        catch (Exception e) { Log.Exception(e, "loading tips"); }
    }

    /// <summary>Appends the four tips of the current language (none for a name outside the five).</summary>
    public void AddTips(List<string> list)
    {
        if (Tips.TryGetValue(Language.Instance.currentLanguage, out var tips)) list.AddRange(tips);
    }
}
