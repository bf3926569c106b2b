namespace BeatRider.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still waiting for the answer.</summary>
    InProgress,

    /// <summary>The server answered with a success status and the body was usable.</summary>
    Success,

    /// <summary>No answer: refused, unknown host, time-out, cancelled, or an address we do not request.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status; the status code and body are kept.</summary>
    ProtocolError,

    /// <summary>The server answered with success but the body could not be used (a picture that does not decode).</summary>
    DataError,
}
