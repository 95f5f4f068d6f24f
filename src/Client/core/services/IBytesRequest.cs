// A GET request for a whole body, polled once a frame: isDone turns true once its outcome is
// known; then error (empty on success) and bytes tell the outcome.
namespace Client.Core.Services;

public interface IBytesRequest
{
    bool isDone { get; }
    string? error { get; }
    byte[]? bytes { get; }
}
