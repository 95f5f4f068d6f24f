// The scheduler's callback type: it gets the argument given when the schedule was made.
using Engine;

namespace Client.Core.Scheduling;

/// <summary>A scheduled callback; receives the schedule's argument.</summary>
public delegate void ScheduleCallback(object? args);
