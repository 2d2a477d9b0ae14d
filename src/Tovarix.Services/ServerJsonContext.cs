using System.Text.Json;
using System.Text.Json.Serialization;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Services;

// Generated serialisation for every body the endpoints read and write: the server ships compiled to native
// code, where JSON cannot be worked out by reflection. The web defaults, as the games expect (camel case,
// names matched regardless of case).
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(RenameRequest))]
[JsonSerializable(typeof(IReadOnlyList<SavedGameInfo>))]
[JsonSerializable(typeof(SavedGame))]
[JsonSerializable(typeof(SaveWriteRequest))]
[JsonSerializable(typeof(SaveWriteResult))]
[JsonSerializable(typeof(ScoreRequest))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(IReadOnlyList<UnlockedAchievement>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, string>))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(ServerInfoResponse))]
[JsonSerializable(typeof(LinkCodeResponse))]
[JsonSerializable(typeof(LinkClaimRequest))]
[JsonSerializable(typeof(ComputerNameRequest))]
[JsonSerializable(typeof(List<ComputerResponse>))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
