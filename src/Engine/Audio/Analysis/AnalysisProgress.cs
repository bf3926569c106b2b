namespace BeatRider.Engine;

/// <summary>The stages of turning a song file into a level; Chart is reported by the game's generator.</summary>
public enum AnalysisStage { Decoding, Onsets, Tempo, Chart }

/// <summary>How far a stage has come, 0..1 within the stage.</summary>
public readonly record struct AnalysisProgress(AnalysisStage Stage, double Fraction);
