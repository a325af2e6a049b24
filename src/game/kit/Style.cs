using System.Numerics;
using Vorlek.Platform;

namespace Vorlek;

/// <summary>
/// The look of every scene: colours, sizes in reference units of the 1920×1080 canvas, 9-slice borders of the
/// shape pictures and the picture of each scene's background. docs/style.md explains the choices.
/// </summary>
public static class Style
{
    // Canvas
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    // Colours: a warm palette around the two colours of the helpers (Base grey 60,60,60 and teal 17,104,119).
    /// <summary>Text and outlines (the helpers' Base grey).</summary>
    public static readonly Color Ink = Color.FromBytes(60, 60, 60);
    /// <summary>Main buttons, headings, right or highlighted words (the helpers' teal).</summary>
    public static readonly Color Teal = Color.FromBytes(17, 104, 119);
    public static readonly Color TealLight = Color.FromBytes(95, 183, 178);
    /// <summary>Screen wash behind panels and the colour of cards.</summary>
    public static readonly Color Cream = Color.FromBytes(255, 244, 224);
    /// <summary>Reading cards and input fields: a warm near-white.</summary>
    public static readonly Color Paper = Color.FromBytes(255, 250, 240);
    /// <summary>Stars, highlights, the selected item.</summary>
    public static readonly Color Sun = Color.FromBytes(255, 201, 60);
    /// <summary>Next and continue buttons, the hint arrow.</summary>
    public static readonly Color Orange = Color.FromBytes(255, 140, 66);
    /// <summary>Wrong answers: a soft coral, never a harsh red.</summary>
    public static readonly Color Coral = Color.FromBytes(232, 93, 74);
    /// <summary>Right answers and "done".</summary>
    public static readonly Color Leaf = Color.FromBytes(124, 179, 66);
    public static readonly Color Plum = Color.FromBytes(194, 87, 127);
    public static readonly Color Sky = Color.FromBytes(143, 211, 234);
    public static readonly Color Wood = Color.FromBytes(141, 90, 59);
    public static readonly Color White = Color.White;
    /// <summary>Buttons that cannot be pressed yet.</summary>
    public static readonly Color Disabled = Color.FromBytes(200, 196, 188);
    /// <summary>Dims the lesson behind a pop-up.</summary>
    public static readonly Color Dim = Color.FromBytes(60, 60, 60, 150);
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 38);

    /// <summary>Button face colours by role; the button picture is white, so the image colour tints it.</summary>
    public static readonly Color ButtonPrimary = Teal;
    public static readonly Color ButtonNext = Orange;
    public static readonly Color ButtonQuiet = Paper;

    // Text sizes (Andika); nothing a child reads is smaller than BodyMin.
    public const string Font = "Fonts/Andika-Regular.ttf";
    public const string FontBold = "Fonts/Andika-Bold.ttf";
    public const int TitleSize = 72;
    public const int HeadingSize = 56;
    public const int ButtonTextSize = 44;
    public const int BodySize = 40;
    /// <summary>Smallest size for text a child reads; best fit never goes below it.</summary>
    public const int BodyMin = 36;
    /// <summary>Speech-bubble text; the narrator's other languages use 38 (set by the dialog code).</summary>
    public const int BubbleSize = 40;
    public const float LineSpacing = 1.2f;

    // Spacing
    public const float Margin = 48f;      // from the screen edge
    public const float Gap = 32f;         // between neighbours
    public const float GapSmall = 16f;    // inside a group (icon and its caption)
    public const float Padding = 40f;     // inside panels and cards

    // Buttons
    public const float ButtonHeight = 112f;       // never below 96 at 1080p: a child's fingertip
    public const float ButtonMinWidth = 280f;
    public const float ButtonWideWidth = 480f;    // start-menu buttons
    public const float RoundButtonSize = 144f;    // icon buttons (back, sound, skip)
    public const float IconSize = 96f;            // icon inside a round button
    public const float PressedScale = 0.94f;

    // Pictures and characters
    public const float PictureSize = 256f;        // an item to drag or choose
    public const float PictureSmall = 160f;
    public const float AvatarSize = 128f;         // chat avatars
    /// <summary>The narrator (a square picture) stands at the bottom-right, facing the lesson.</summary>
    public const float NarratorSize = 360f;
    /// <summary>Bottom-left corner of the narrator in canvas units (y up).</summary>
    public static readonly Vector2 NarratorPosition = new(ReferenceWidth - Margin - NarratorSize, 0f);
    /// <summary>The narrator's bubble (tail at its bottom-right) ends left of the narrator's head.</summary>
    public const float BubbleMaxWidth = 900f;
    /// <summary>Bottom-right corner of the narrator's speech bubble in canvas units (y up): its tail ends where the
    /// narrator's picture begins, so the bubble never stands on the narrator.</summary>
    public static readonly Vector2 BubbleAnchor = new(ReferenceWidth - Margin - NarratorSize, 200f);

    // Panels
    public const float PanelWidth = 1400f;
    public const float PanelHeight = 760f;
    public const float CornerRadius = 40f;        // as drawn in the shape pictures

    // Motion (seconds)
    public const float SlideTime = 0.5f;
    public const float PopTime = 0.25f;
    public const float FadeTime = 0.35f;

    // 9-slice borders in pixels of the picture, (left, bottom, right, top) as Picture.Border takes them.
    public static readonly Vector4 PanelBorder = new(52, 52, 52, 52);
    public static readonly Vector4 PanelFrameBorder = new(52, 52, 52, 52);
    public static readonly Vector4 ButtonBorder = new(64, 72, 64, 56);
    public static readonly Vector4 BubbleBorder = new(76, 116, 76, 56);
    public static readonly Vector4 BubblePlainBorder = new(76, 66, 76, 56);
    public static readonly Vector4 FieldBorder = new(36, 36, 36, 36);
    public static readonly Vector4 ChatLeftBorder = new(56, 44, 44, 52);
    public static readonly Vector4 ChatRightBorder = new(44, 44, 56, 52);

    /// <summary>9-slice border of a shape picture by resource path; zero for pictures that are not stretched.</summary>
    public static Vector4 BorderOf(string picture) => picture switch
    {
        Panel => PanelBorder,
        PanelFrame => PanelFrameBorder,
        Button or ButtonPressed => ButtonBorder,
        Bubble or BubbleRight or BubbleAway => BubbleBorder,
        BubblePlain => BubblePlainBorder,
        Field => FieldBorder,
        ChatLeft or ChatPlain => ChatLeftBorder,
        ChatRight => ChatRightBorder,
        _ => Vector4.Zero,
    };

    // Shape pictures (resource paths without extension).
    public const string Panel = "Pictures/panel";
    public const string PanelFrame = "Pictures/panel-frame";
    public const string Button = "Pictures/button";
    public const string ButtonPressed = "Pictures/button-pressed";
    public const string ButtonRound = "Pictures/button-round";
    public const string Bubble = "Pictures/bubble";            // tail bottom-left: a speaker on the left
    public const string BubbleRight = "Pictures/bubble-right"; // tail bottom-right: the narrator
    public const string BubblePlain = "Pictures/bubble-plain"; // no tail: a narrator who is not on the screen
    public const string BubbleAway = "Pictures/bubble-away";   // no tail, tail room kept: the bubble stands away from the narrator
    public const string ArrowNext = "Pictures/arrow-right";
    public const string ArrowBack = "Pictures/arrow-left";
    public const string ArrowHint = "Pictures/arrow-down";
    /// <summary>The narrator's skip: arrowheads running into a bar, white for tinting.</summary>
    public const string SkipIcon = "Pictures/skip";
    public const string Hand = "Pictures/hand-pointer";
    public const string Field = "Pictures/field";
    public const string ChatLeft = "Pictures/chat-left";    // the other person's messages
    public const string ChatPlain = "Pictures/chat-plain";  // lines no one says: the header, a picture
    public const string ChatRight = "Pictures/chat-right";  // the learner's messages
    public const string Circle = "Pictures/circle";
    public const string Chevron = "Pictures/chevron-down";
    public const string ToggleOff = "Pictures/toggle-off";
    public const string ToggleOn = "Pictures/toggle-on";
    public const string Narrator = "Pictures/narrator";
    public const string Check = "Pictures/check";
    public const string Cross = "Pictures/cross";

    /// <summary>One background per scene, by scene name (case-insensitive); the menu's for unknown names.</summary>
    public static string BackgroundOf(string scene) => scene.ToLowerInvariant() switch
    {
        "abril" => "Pictures/bg-kitchen",
        "elian" => "Pictures/bg-school",
        "atuq" => "Pictures/bg-farm",
        "willakuq" => "Pictures/bg-room",
        "nikko" => "Pictures/bg-forest",
        "yanakuq" => "Pictures/bg-market",
        "theater" => "Pictures/bg-theater",
        "tarpuq" => "Pictures/bg-farm",
        "syllablebubbles" => "Pictures/bg-sky",
        "galletas" => "Pictures/bg-kitchen",
        "chacra" => "Pictures/bg-farm",
        _ => "Pictures/bg-menu",
    };
}
