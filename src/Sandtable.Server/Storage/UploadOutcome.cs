/*
 * Tells the caller of UploadAsync whether the merge was written or refused whole.
 */
namespace Sandtable.Server.Storage;

internal enum UploadOutcome
{
    Stored,
    TooLarge,
}
