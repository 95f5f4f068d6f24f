// Raised inside CHttpRequest when an answer's body passes the deployment's bound; the request
// then ends as an error.
namespace Client.Net;

public sealed class HttpBodyTooLargeException(long maxBytes)
    : IOException("the answer's body exceeds the limit of " + maxBytes + " bytes");
