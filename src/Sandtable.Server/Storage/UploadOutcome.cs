namespace Sandtable.Server.Storage;

internal enum UploadOutcome
{
    Stored,
    TooLarge,

    /// <summary>The account was deleted or banned while the upload was on its way.</summary>
    AccountGone,
}
