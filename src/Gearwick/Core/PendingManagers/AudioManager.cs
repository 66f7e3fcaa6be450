/// <summary>
/// The audio manager, registered as "AudioManager". The start chain only needs it registered; its
/// sound banks and Lua API come with the audio work.
/// </summary>
public class AudioManager : Manager
{
}
