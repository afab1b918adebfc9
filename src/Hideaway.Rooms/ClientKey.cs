using System.Security.Cryptography;

namespace Hideaway.Rooms;

/// <summary>
/// A key pair each client makes for itself. Its public half goes to every node with the hello; a node that sends the
/// client to another one binds the join ticket to it, and the client proves it holds the private half by signing the
/// ticket together with the cookie of its new connection. A ticket caught in flight, or a proof replayed, is of no use
/// on another connection.
/// </summary>
internal static class ClientKey
{
    public const int PublicBytes = 64, ProofBytes = 64;
    private static readonly byte[] Purpose = "hideaway join ticket proof"u8.ToArray();

    /// <summary>A new key, or null where the platform has no P-256 (such a client cannot move between nodes).</summary>
    public static ECDsa? Make()
    {
        try { return ECDsa.Create(ECCurve.NamedCurves.nistP256); }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException) { return null; }
    }

    public static byte[] Public(ECDsa? key)
    {
        if (key == null) return [];
        try
        {
            var q = key.ExportParameters(false).Q;
            return [.. q.X!, .. q.Y!];
        }
        catch (CryptographicException) { return []; }
    }

    public static byte[] Hash(ReadOnlySpan<byte> publicKey) => SHA256.HashData(publicKey);

    public static byte[] Prove(ECDsa key, ReadOnlySpan<byte> ticket, ReadOnlySpan<byte> cookie)
    {
        try { return key.SignData(Message(ticket, cookie), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation); }
        catch (CryptographicException) { return []; } // a key without its private half: the node refuses the ticket
    }

    public static bool Verify(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> ticket, ReadOnlySpan<byte> cookie, ReadOnlySpan<byte> proof)
    {
        if (publicKey.Length != PublicBytes || proof.Length != ProofBytes) return false;
        try
        {
            using var key = ECDsa.Create(new ECParameters
            {
                Curve = ECCurve.NamedCurves.nistP256,
                Q = new ECPoint { X = publicKey[..32].ToArray(), Y = publicKey[32..].ToArray() },
            });
            return key.VerifyData(Message(ticket, cookie), proof, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException) { return false; } // not a point of the curve
    }

    private static byte[] Message(ReadOnlySpan<byte> ticket, ReadOnlySpan<byte> cookie) => [.. Purpose, .. ticket, .. cookie];
}
