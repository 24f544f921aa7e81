namespace UITovalo;

// The loading overlay of the scene flow, with its tips.
public partial class UI_UILoadingWithBack
{
    public void Init() { }
}
