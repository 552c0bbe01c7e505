namespace Brickfall.Runtime;

/// <summary>The two profiles the game runs under: the phone (with back key, the phone bridge and the low-latency sound plug-in) and the plain desktop.</summary>
public enum AppPlatform { Phone, Desktop }
