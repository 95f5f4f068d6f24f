// The error a message body buffer raises to a C# caller: a typed read past the end of the body,
// a write to a read-only buffer, any use of a closed buffer, a decimal text that does not parse,
// or a value its length field cannot carry. A script that made the call receives it as a Lua
// error.

namespace Client.Net;

public sealed class CByteBufferException : Exception
{
    public CByteBufferException(string message) : base(message) { }
}
