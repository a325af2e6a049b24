using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Localization;

/// <summary>A position of the element for one language.</summary>
[Serializable]
public class Language2DPosition
{
    public Translator.LANGUAGE lang;
    public Vector2 position;

    public Language2DPosition() { }
    public Language2DPosition(Translator.LANGUAGE lang, Vector2 position) { this.lang = lang; this.position = position; }
}

/// <summary>Moves the element to the place given for the stored language whenever it is enabled.</summary>
public class CustomAnchoredPosition : UIEntity
{
    public Language2DPosition[] Positions = Array.Empty<Language2DPosition>();

    protected override void OnEnabled()
    {
        int stored = Game.Settings.GetInt(Translator.KEY, 0);
        foreach (var p in Positions)
            if ((int)p.lang == stored) SetAnchoredPosition(p.position); // the last match wins
    }
}
