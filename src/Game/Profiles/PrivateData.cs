using System.Globalization;
using System.Text;
using Nimbra.Security;

namespace Tiko.Profiles;

/// <summary>The inventory and progress of the player; every counter is a <see cref="CryptoInt"/>.</summary>
public sealed class PrivateData
{
    /// <summary>Configuration version whose update reward was last granted.</summary>
    public CryptoInt version = new(0);
    public CryptoInt sessions = new(0);
    public CryptoInt gems = new(0);
    public CryptoInt hearts = new(0);
    public CryptoInt bombs = new(0);
    public CryptoInt missles = new(0);
    public CryptoInt hammers = new(0);
    public CryptoInt skill = new(0);
    public CryptoInt classicScore = new(0);
    /// <summary>Owned ball skins; ball 0 is owned from the start.</summary>
    public List<int> balls = [0];
    public List<FriendData> friends = [];
    public List<SeasonData> seasons = [];

    /// <summary>
    /// The change summary the profile service compares before uploading: "H", then gems, hearts, bombs,
    /// missiles, hammers and the number of owned balls, each followed by "|".
    /// </summary>
    public string Datahash
    {
        get
        {
            var text = new StringBuilder("H");
            foreach (int number in new[] { gems.Value, hearts.Value, bombs.Value, missles.Value, hammers.Value, balls.Count })
                text.Append(number.ToString(CultureInfo.InvariantCulture)).Append('|');
            return text.ToString();
        }
    }
}
