namespace UITovalo;

// The stamina widget of the menu, the level card and the level HUD.
public partial class UI_tilibtn
{
    public void Init() { }
}
