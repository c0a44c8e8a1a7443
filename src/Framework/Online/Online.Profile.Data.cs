namespace Nimbra;

public static partial class Online
{
    public static partial class Profile
    {
        /// <summary>The player's account and public identity as the game server keeps it.</summary>
        public sealed class Data
        {
            public string username = "";
            /// <summary>Issued by the server and kept with the profile; never sent, never logged.</summary>
            public string password = "";
            public string nickname = "";
            public string status = "";
            /// <summary>The avatar as the JSON text of an avatar record, e.g. {"angle":0,"ballId":3}.</summary>
            public string avatar = "";
            /// <summary>The change summary of the last upload, or "shame" when the server wants the profile wiped.</summary>
            public string datahash = "";
        }
    }
}
