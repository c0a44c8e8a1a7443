namespace Nimbra.Online;

public static partial class Online
{
    public static partial class Profile
    {
        /// <summary>The player's account as the server sends it, under the name the game keeps it by.</summary>
        public sealed class Data : Tiko.Wire.ProfileData;
    }
}
