namespace Fendrel.PlayKit;

/// <summary>What the mediation SDK learnt at start-up.</summary>
public sealed record AdSdkConfiguration(ConsentDialogState consentDialogState, string countryCode);
