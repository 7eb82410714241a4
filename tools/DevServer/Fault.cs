namespace DevServer;

/// <summary>What a service of the local server does wrong, switched at run time.</summary>
public enum Fault
{
    /// <summary>Answers properly.</summary>
    None,

    /// <summary>Reads the request and never answers, until the client gives up.</summary>
    Timeout,

    /// <summary>Answers 500 with a body.</summary>
    ErrorStatus,

    /// <summary>Answers 200 with JSON cut in the middle.</summary>
    MalformedJson,

    /// <summary>Answers 200 with a well-formed JSON document of the wrong shape.</summary>
    WrongShape,

    /// <summary>Answers 200 with the right body labelled as HTML.</summary>
    WrongContentType,

    /// <summary>Answers 200 with a body of several megabytes.</summary>
    HugeBody,

    /// <summary>Promises the whole length, sends half, and closes the connection.</summary>
    Truncated,

    /// <summary>Sends the file with one byte changed, so its md5 differs from the table's.</summary>
    ChangedMd5,

    /// <summary>Sends the body in small pieces with a pause between them.</summary>
    SlowTrickle,

    /// <summary>Sends the body chunked, without a length, in small pieces with a pause between them.</summary>
    SlowChunked,

    /// <summary>Sends noise of the file's length in place of the file.</summary>
    Garbage,

    /// <summary>Answers 404.</summary>
    NotFound,
}
