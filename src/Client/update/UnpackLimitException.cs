// Raised when an unpacking passes its output bound (see UnpackBudget).
public sealed class UnpackLimitException(string message) : IOException(message);
