namespace Fendrel.PlayKit;

/// <summary>One notification waiting in the local notification centre.</summary>
public sealed record ScheduledNotification(string title, string message, int minutes, bool repeats);
