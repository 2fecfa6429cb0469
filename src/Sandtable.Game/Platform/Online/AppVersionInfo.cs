/*
 * Carries the latest version the service reported; HttpOnlineClient leaves Url empty when none
 * came.
 */
namespace Sandtable.Game.Platform.Online;

public sealed record AppVersionInfo(string Version, string Url);
