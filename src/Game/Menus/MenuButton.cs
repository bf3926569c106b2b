using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>One button of a vertical menu: its place in the list and its links to the controller, its animation and its sounds.</summary>
public sealed class MenuButton : Component
{
    [SceneSet] MenuButtonController menuButtonController = null!;
    [SceneSet] Animator animator = null!;
    [SceneSet] AnimatorFunctions animatorFunctions = null!;
    [SceneSet] int thisIndex;

    public MenuButtonController Controller { get => menuButtonController; set => menuButtonController = value; }
    public Animator Animator { get => animator; set => animator = value; }
    public AnimatorFunctions Sounds { get => animatorFunctions; set => animatorFunctions = value; }
    public int ThisIndex { get => thisIndex; set => thisIndex = value; }
}
