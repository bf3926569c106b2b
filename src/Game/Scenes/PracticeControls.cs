using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The practice buttons of a menu in one row: rate, pitch, section and loop, for its <see cref="PracticeChoice"/>.</summary>
public static class PracticeControls
{
    const float Width = 300, Gap = 16, Height = 56, FontSize = 22;

    /// <summary>The four buttons, left to right and row under row, the first row centred on <paramref name="position"/>.</summary>
    public static Button[] Build(Ui ui, SceneObject parent, PracticeChoice choice, Vector2 anchor, Vector2 position, int perRow = 4)
    {
        (string Name, string Method)[] buttons =
        [
            ("PracticeRate", nameof(PracticeChoice.NextRate)),
            ("PracticePitch", nameof(PracticeChoice.TogglePitch)),
            ("PracticeSection", nameof(PracticeChoice.NextSection)),
            ("PracticeLoop", nameof(PracticeChoice.ToggleLoop)),
        ];
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int row = i / perRow, column = i % perRow;
            float x = position.X + (column - (perRow - 1) / 2f) * (Width + Gap);
            float y = position.Y - row * (Height + Gap);
            made[i] = ui.Button(parent, buttons[i].Name, "", anchor, new Vector2(x, y), new Vector2(Width, Height), choice, buttons[i].Method, fontSize: FontSize);
        }
        UIText Label(int i) => made[i].Owner.GetComponentInChildren<UIText>(includeInactive: true)!;
        (choice.rateText, choice.pitchText, choice.sectionText, choice.loopText) = (Label(0), Label(1), Label(2), Label(3));
        choice.ShowAll();
        return made;
    }
}
