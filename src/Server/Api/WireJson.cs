using System.Text.Json.Serialization;

namespace Tiko.Server.Api;

/// <summary>Compiled JSON contracts of the wire records: strict numbers, unknown members skipped, no comments.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(NicknameRequest))]
[JsonSerializable(typeof(StatusRequest))]
[JsonSerializable(typeof(AvatarRequest))]
[JsonSerializable(typeof(UsernameRequest))]
[JsonSerializable(typeof(ProfileData))]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(UserDataUpload))]
[JsonSerializable(typeof(StatsData))]
[JsonSerializable(typeof(Friendship))]
[JsonSerializable(typeof(List<Friendship>))]
[JsonSerializable(typeof(LeagueId))]
[JsonSerializable(typeof(LeagueScoreRequest))]
[JsonSerializable(typeof(LeaderboardRequest))]
[JsonSerializable(typeof(LeagueTicketRequest))]
[JsonSerializable(typeof(LeagueTicket))]
[JsonSerializable(typeof(LeagueData))]
[JsonSerializable(typeof(Leaderboard))]
[JsonSerializable(typeof(RunJournalRequest))]
[JsonSerializable(typeof(RunJournal))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
internal sealed partial class WireJson : JsonSerializerContext;
