namespace BeatRider.Engine;

/// <summary>There is no absolute per-user data folder to use; the message says why and what to set.</summary>
public sealed class DataFolderException(string message) : IOException(message);
