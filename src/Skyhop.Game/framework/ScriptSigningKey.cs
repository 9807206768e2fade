using KivoGame;

/// <summary>
/// The public half of the key that hot-update packages are signed with. The one compiled in
/// here is the DEVELOPMENT key: its private half is committed beside the packing tool
/// (tools/ScriptPackage/development-key.pem), so it proves nothing outside this repository. A
/// release build names its own public key in the build settings ("hotUpdateKey") and signs its
/// package with the private half, which never enters the repository.
/// </summary>
public static class ScriptSigningKey
{
    /// <summary>The development key's public half: DER SubjectPublicKeyInfo, ECDSA P-256, in base64.</summary>
    public const string Development = "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAExIE5ik0Fl6zKvJxUU6BOkscbPkvMTZwGpVbP2zyB+G34Gtrugma6EzYJwFF703PP86gqk9ZRKc8QKRtsg+gCkQ==";

    /// <summary>The key this build checks packages with: the build settings' own, else the development key.</summary>
    public static byte[] Current
    {
        get
        {
            var own = BuildSettings.Current.HotUpdateKey;
            return Convert.FromBase64String(own.Length > 0 ? own : Development);
        }
    }
}
