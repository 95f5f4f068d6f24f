// A failure of the game-hall pipe: its message names the step (and the code where there is one).

namespace DIVavuMsg;

public sealed class PipeFailure(string message) : Exception(message);
