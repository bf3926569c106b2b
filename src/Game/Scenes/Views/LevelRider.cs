using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The rider as the level's other parts need it: the rig the camera follows and the controller.</summary>
public sealed record LevelRider(SceneObject Rig, CarController Car);
