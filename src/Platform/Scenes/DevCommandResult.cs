namespace SkyCrowd.Platform;

/// <summary>How a developer command ran: its text, whether it ran through, and the error line when it did not.</summary>
public sealed record DevCommandResult(string Text, bool Ok, string? Error);
