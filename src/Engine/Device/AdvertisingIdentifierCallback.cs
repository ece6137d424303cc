namespace Fendrel.Engine;

/// <summary>The answer to an advertising-identifier request: the id (empty when unknown), whether tracking is allowed, an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);
