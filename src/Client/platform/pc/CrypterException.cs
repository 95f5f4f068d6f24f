// The error of the game-hall pipe's cipher.

namespace DIVavuMsg;

public sealed class CrypterException(string message) : Exception(message);
