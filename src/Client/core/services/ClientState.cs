// The client's process-wide state in one object: the instances of the singletons and the mutable
// settings of the static classes live in its slots, so a fresh client is one call (Reset) and no
// list of fields to put back is kept anywhere. A slot is found by its holder's type; a settings
// holder is made with its start values on first use.
namespace Client.Core.Services;

public sealed class ClientState
{
    static int s_slotCount;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }

    object?[] _slots = new object?[64];

    /// <summary>The running client's state.</summary>
    public static ClientState Current { get; private set; } = new();

    /// <summary>Starts a fresh client state: every singleton forgotten, every setting at its start value.</summary>
    public static void Reset() => Current = new ClientState();

    ref object? SlotOf<T>()
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        return ref _slots[i];
    }

    /// <summary>The instance kept for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => (T?)SlotOf<T>();

    /// <summary>Keeps <paramref name="value"/> as the instance for <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class => SlotOf<T>() = value;

    /// <summary>The settings holder <typeparamref name="T"/>, made with its start values on first use.</summary>
    public T Of<T>() where T : class, new()
    {
        ref var slot = ref SlotOf<T>();
        return (T)(slot ??= new T());
    }
}
