namespace Fendrel;

/// <summary>The analytics service object of the kit; it has no behaviour of its own in this game.</summary>
public sealed class FirebaseManager : BaseManager;
