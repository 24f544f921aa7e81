using System.Globalization;
using Tovalo.Engine;
using Tovalo.Engine.Gui;

namespace Tovalo.Game;

/// <summary>A frame-rate label for development: the frames of each half second of real time, drawn by the engine's
/// own UI at (0, 100) in a 200 × 200 box. No scene of the game needs it.</summary>
public sealed class ShowFPS : Component
{
    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float f_Fps;

    GuiText? _label;

    public GuiText? Label => _label;

    protected override void Awake()
    {
        if (GetComponent<GuiCanvas>() == null) gameObject.AddComponent<GuiCanvas>().sortingOrder = int.MaxValue;
        _label = gameObject.AddComponent<GuiText>();
        _label.x = 0;
        _label.y = 100;
        _label.width = 200;
        _label.height = 200;
        _label.fontSize = 24;
        ShowLabel();
    }

    protected override void Start()
    {
        f_LastInterval = (float)Time.RealtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        i_Frames++;
        float now = (float)Time.RealtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
            ShowLabel();
        }
    }

    void ShowLabel()
    {
        if (_label != null) _label.text = "FPS:" + f_Fps.ToString("F2", CultureInfo.InvariantCulture);
    }
}
