// Raised when an unpacking passes its output bound (see UnpackBudget).
namespace Client.Update;

public sealed class UnpackLimitException(string message) : IOException(message);
