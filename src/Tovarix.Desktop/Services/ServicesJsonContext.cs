using System.Text.Json;
using System.Text.Json.Serialization;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Desktop.Services;

// Generated serialisation: the shipped game is compiled to native code, where reflection over these types
// is not available. The server's defaults (camel case, case-insensitive names, enumerations as numbers).
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RenameRequest))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(List<SavedGameInfo>))]
[JsonSerializable(typeof(SavedGame))]
[JsonSerializable(typeof(SaveWriteRequest))]
[JsonSerializable(typeof(SaveWriteResult))]
[JsonSerializable(typeof(ScoreRequest))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(List<UnlockedAchievement>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(ServerInfoResponse))]
[JsonSerializable(typeof(LinkCodeResponse))]
[JsonSerializable(typeof(LinkClaimRequest))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(List<ComputerResponse>))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext;
