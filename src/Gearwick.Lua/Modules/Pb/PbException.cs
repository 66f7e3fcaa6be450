namespace Gearwick.Lua.Modules.Pb;

/// <summary>Bad input for encoding or decoding; the message goes back to the script as text.</summary>
internal sealed class PbException(string message) : Exception(message);
