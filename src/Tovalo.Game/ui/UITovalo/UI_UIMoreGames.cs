using System.Text.Json.Nodes;
using Tovalo.Engine;
using Tovalo.Game;
using Tovalo.UI;

namespace UITovalo;

// The more-games list, the same in the menu and in a level: the downloaded pictures in a new random order each time
// it opens; a tap opens that game's store page.
public partial class UI_UIMoreGames
{
    /// <summary>Fills the list from the pictures the start-up downloaded; with none it stays empty and says so.</summary>
    public void Fill()
    {
        var lang = Language.Instance;
        m_lblEmpty.Visible = lang.imgTexture.Count == 0;
        if (lang.imgTexture.Count == 0) return;
        lang.SetRecommendIdxList();
        m_list.NumItems = lang.imgTexture.Count;
        for (int k = 0; k < m_list.NumChildren; k++)
        {
            int picture = lang.recommendIdxList[k];
            if ((m_list.GetChildAt(k) as UiComponent)?.GetChild("icon") is UiLoader icon && picture < lang.imgTexture.Count)
                icon.Texture = lang.imgTexture[picture];
        }
        m_list.OnClickItem.Set(ctx => OpenEntry(ctx.Index));
    }

    /// <summary>Opens the store link of the game shown at position k of the list. The document is downloaded: an
    /// entry that is missing or whose link is not an absolute http or https address is skipped.</summary>
    public static void OpenEntry(int k)
    {
        var lang = Language.Instance;
        if (lang.jsonData == null) return;
        if (k < 0 || k >= lang.recommendIdxList.Count)
        {
            Log.Warning($"more games: item {k} of the list stands for no entry");
            return;
        }
        int j = lang.recommendIdxList[k];
        string? link = null;
        if (lang.jsonData is JsonObject document && document["data"] is JsonArray data && j >= 0 && j < data.Count && data[j] is JsonObject entry
            && entry["androidlink"] is JsonValue v && v.TryGetValue<string>(out var s))
            link = s;
        if (link == null)
        {
            Log.Warning($"more games: entry {j} of the document has no link");
            return;
        }
        if (!App.IsWebAddress(link))
        {
            Log.Warning($"more games: entry {j} links to '{link}', which is not an http or https address");
            return;
        }
        App.OpenUrl(link);
    }
}
