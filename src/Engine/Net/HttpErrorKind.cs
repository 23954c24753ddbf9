namespace Engine.Net;

/// <summary>Why a request failed.</summary>
public enum HttpErrorKind
{
    /// <summary>Still running, or finished with a success status.</summary>
    None,

    /// <summary>The request could not be made: the address or a header is malformed.</summary>
    InvalidRequest,

    /// <summary>No answer, a broken connection, or a transfer cut short.</summary>
    Network,

    /// <summary>The server answered with a status outside 200 to 299.</summary>
    Status,

    /// <summary>The whole request, or the wait for the next bytes, took longer than allowed.</summary>
    Timeout,

    /// <summary>The caller aborted the request.</summary>
    Aborted,

    /// <summary>The destination file could not be written.</summary>
    File,

    /// <summary>The body of a text answer was larger than allowed.</summary>
    TooLarge,
}
