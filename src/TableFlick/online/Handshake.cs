using System.Security.Cryptography;
using System.Text;
using MemoryPack;

namespace TableFlick.Online;

/// <summary>
/// How a player shows a match server whose profile they play without anything passing the wire that
/// a listener could read, replay or use again. Each connection makes a fresh P-256 key agreement
/// (the game's half rides in the <see cref="Hello"/>, the server's in its <see cref="Challenge"/>
/// with a fresh nonce); HKDF turns the agreed secret into a session key, and the player's answer
/// travels sealed under it (AES-GCM). The answer signs the connection's transcript with a key pair
/// that the profile's secret alone determines, so the server keeps only a public key: neither the
/// secret, nor its hash, nor anything that opens another connection ever leaves the game. Players
/// an older server met kept the SHA-256 of their secret there; for them the answer also carries an
/// HMAC of the transcript keyed from that hash, which the server checks once and then keeps the
/// public key beside it.
/// </summary>
public static class Handshake
{
    /// <summary>An uncompressed P-256 point: 0x04, then X and Y.</summary>
    public const int KeyBytes = 65;
    public const int NonceBytes = 32;
    private const int SealNonceBytes = 12, TagBytes = 16, HashBytes = 32;

    /// <summary>The largest sealed answer a server reads; an honest one is well under 300 bytes.</summary>
    public const int MaxSealedBytes = 512;

    private static readonly byte[] TranscriptTag = "TableFlick handshake 1"u8.ToArray();
    private static readonly byte[] SessionInfo = "TableFlick session key"u8.ToArray();
    private static readonly byte[] PlayerKeySalt = "TableFlick player key"u8.ToArray();
    private static readonly byte[] SignatureTag = "TableFlick player proof"u8.ToArray();
    private static readonly byte[] OldVerifierInfo = "TableFlick old verifier proof"u8.ToArray();

    // The order of the P-256 group: a private scalar is at least 1 and below it.
    private static readonly byte[] GroupOrder = Convert.FromHexString("FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551");

    /// <summary>A fresh key-agreement pair for one connection.</summary>
    public static ECDiffieHellman NewAgreement() => ECDiffieHellman.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The public half of a pair, as it travels.</summary>
    public static byte[] PublicBytes(AsymmetricAlgorithm pair)
    {
        var q = pair switch
        {
            ECDiffieHellman dh => dh.ExportParameters(false).Q,
            ECDsa dsa => dsa.ExportParameters(false).Q,
            _ => throw new ArgumentException("not an elliptic-curve key", nameof(pair)),
        };
        var bytes = new byte[KeyBytes];
        bytes[0] = 4;
        q.X!.CopyTo(bytes, 1);
        q.Y!.CopyTo(bytes, 1 + 32);
        return bytes;
    }

    /// <summary>The point in <paramref name="bytes"/>, or null with <paramref name="fault"/> saying why (short, long, off the curve).</summary>
    public static ECParameters? ReadPoint(byte[]? bytes, out string? fault)
    {
        fault = null;
        if (bytes is null || bytes.Length != KeyBytes || bytes[0] != 4)
        {
            fault = $"a key of {bytes?.Length ?? 0} bytes is not a P-256 point";
            return null;
        }
        var p = new ECParameters
        {
            Curve = ECCurve.NamedCurves.nistP256,
            Q = new ECPoint { X = bytes[1..33], Y = bytes[33..] },
        };
        try
        {
            // Importing checks that the point lies on the curve, so no forged point reaches the agreement.
            using var probe = ECDiffieHellman.Create(p);
        }
        catch (CryptographicException)
        {
            fault = "the key is not a point of the curve";
            return null;
        }
        return p;
    }

    /// <summary>What both sides sign and seal against: the protocol, both halves of the agreement and the server's nonce.</summary>
    public static byte[] Transcript(byte[] clientKey, byte[] serverKey, byte[] nonce)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(TranscriptTag);
        h.AppendData(BitConverter.GetBytes(Wire.Protocol));
        h.AppendData(clientKey);
        h.AppendData(serverKey);
        h.AppendData(nonce);
        return h.GetHashAndReset();
    }

    /// <summary>The session key both sides reach: HKDF over the agreed secret, salted with the transcript.</summary>
    public static byte[] SessionKey(ECDiffieHellman own, ECParameters other, byte[] transcript)
    {
        using var otherKey = ECDiffieHellman.Create(other);
        byte[] shared = own.DeriveRawSecretAgreement(otherKey.PublicKey);
        try
        {
            return HKDF.DeriveKey(HashAlgorithmName.SHA256, shared, 32, transcript, SessionInfo);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(shared);
        }
    }

    public static byte[] Seal(byte[] key, byte[] transcript, byte[] plain)
    {
        var sealedBytes = new byte[SealNonceBytes + plain.Length + TagBytes];
        var nonce = sealedBytes.AsSpan(0, SealNonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var gcm = new AesGcm(key, TagBytes);
        gcm.Encrypt(nonce, plain, sealedBytes.AsSpan(SealNonceBytes, plain.Length), sealedBytes.AsSpan(SealNonceBytes + plain.Length), transcript);
        return sealedBytes;
    }

    /// <summary>The plain bytes, or null when the seal is short, long or does not open (tampered, or another connection's).</summary>
    public static byte[]? Open(byte[] key, byte[] transcript, byte[]? sealedBytes)
    {
        if (sealedBytes is null || sealedBytes.Length < SealNonceBytes + TagBytes || sealedBytes.Length > MaxSealedBytes) return null;
        int length = sealedBytes.Length - SealNonceBytes - TagBytes;
        var plain = new byte[length];
        using var gcm = new AesGcm(key, TagBytes);
        try
        {
            gcm.Decrypt(sealedBytes.AsSpan(0, SealNonceBytes), sealedBytes.AsSpan(SealNonceBytes, length), sealedBytes.AsSpan(SealNonceBytes + length), plain, transcript);
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
        return plain;
    }

    /// <summary>What an older server kept of a secret: its SHA-256.</summary>
    /// <summary>What the sealed answer holds: the id, the key drawn from the secret, its signature of this connection, and the proof for an older server's stored hash.</summary>
    public static ProofBody Prove(string secret, string playerId, byte[] transcript)
    {
        using var player = PlayerKey(secret);
        byte[] publicKey = PublicBytes(player);
        return new ProofBody
        {
            PlayerId = playerId,
            PlayerKey = publicKey,
            Signature = Sign(player, transcript, playerId),
            OldVerifierProof = OldVerifierProof(OldVerifier(secret), transcript, playerId, publicKey),
        };
    }

    public static byte[] OldVerifier(string secret) => SHA256.HashData(Encoding.ASCII.GetBytes(secret));

    /// <summary>
    /// The profile's signing key: its private scalar drawn from the secret by HKDF, so the same
    /// secret always gives the same key and no key needs storing beside it.
    /// </summary>
    public static ECDsa PlayerKey(string secret)
    {
        byte[] ikm = Encoding.ASCII.GetBytes(secret);
        // A draw at or above the group's order comes once in four billion; the next counter is taken.
        for (byte counter = 0; counter < 16; counter++)
        {
            byte[] d = HKDF.DeriveKey(HashAlgorithmName.SHA256, ikm, 32, PlayerKeySalt, [counter]);
            if (IsScalar(d))
                return ECDsa.Create(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, D = d });
        }
        throw new CryptographicException("no key could be drawn from the secret");
    }

    private static bool IsScalar(ReadOnlySpan<byte> d)
    {
        bool zero = true;
        foreach (byte b in d) zero &= b == 0;
        return !zero && d.SequenceCompareTo(GroupOrder) < 0;
    }

    private static byte[] SignedBytes(byte[] transcript, string playerId) =>
        [.. SignatureTag, .. transcript, .. Encoding.ASCII.GetBytes(playerId)];

    public static byte[] Sign(ECDsa playerKey, byte[] transcript, string playerId) =>
        playerKey.SignData(SignedBytes(transcript, playerId), HashAlgorithmName.SHA256);

    public static bool Verify(ECParameters playerKey, byte[] transcript, string playerId, byte[]? signature)
    {
        if (signature is null || signature.Length != 64) return false;
        using var key = ECDsa.Create(playerKey);
        return key.VerifyData(SignedBytes(transcript, playerId), signature, HashAlgorithmName.SHA256);
    }

    /// <summary>
    /// Proof of knowing an older server's verifier: an HMAC of this connection's transcript, the id
    /// and the public key, keyed by HKDF from the verifier; it opens nothing anywhere else.
    /// </summary>
    public static byte[] OldVerifierProof(byte[] verifier, byte[] transcript, string playerId, byte[] playerKey)
    {
        byte[] key = HKDF.DeriveKey(HashAlgorithmName.SHA256, verifier, 32, transcript, OldVerifierInfo);
        byte[] message = [.. Encoding.ASCII.GetBytes(playerId), .. playerKey];
        return HMACSHA256.HashData(key, message);
    }

    public static bool ShowsOldVerifier(byte[] verifier, byte[] transcript, string playerId, byte[] playerKey, byte[]? proof) =>
        verifier.Length == HashBytes && proof is { Length: HashBytes } &&
        CryptographicOperations.FixedTimeEquals(OldVerifierProof(verifier, transcript, playerId, playerKey), proof);
}

/// <summary>What the player's answer holds, sealed under the session key.</summary>
[MemoryPackable]
public sealed partial class ProofBody
{
    public string PlayerId { get; set; } = "";
    public byte[] PlayerKey { get; set; } = Array.Empty<byte>();
    public byte[] Signature { get; set; } = Array.Empty<byte>();
    public byte[] OldVerifierProof { get; set; } = Array.Empty<byte>();
}

/// <summary>The game's half of one connection's handshake: its key pair, made with the hello, and the answer to the server's challenge.</summary>
public sealed class ClientHandshake : IDisposable
{
    private readonly ECDiffieHellman agreement = Handshake.NewAgreement();

    public ClientHandshake() => Key = Handshake.PublicBytes(agreement);

    /// <summary>The public half that rides in the hello.</summary>
    public byte[] Key { get; }

    /// <summary>The sealed answer, or null with <paramref name="fault"/> when the challenge cannot be read.</summary>
    public Proof? Answer(Challenge challenge, string playerId, string secret, out string? fault)
    {
        if (Handshake.ReadPoint(challenge.Key, out fault) is not { } serverKey) return null;
        if (challenge.Nonce is not { Length: Handshake.NonceBytes })
        {
            fault = "the server's nonce is not 32 bytes";
            return null;
        }
        byte[] transcript = Handshake.Transcript(Key, challenge.Key, challenge.Nonce);
        byte[] session = Handshake.SessionKey(agreement, serverKey, transcript);
        var body = Handshake.Prove(secret, playerId, transcript);
        var proof = new Proof { Sealed = Handshake.Seal(session, transcript, MemoryPackSerializer.Serialize(body)) };
        CryptographicOperations.ZeroMemory(session);
        return proof;
    }

    public void Dispose() => agreement.Dispose();
}

/// <summary>
/// The server's half of one connection's handshake: a fresh key pair and nonce for the challenge,
/// then the check of the answer. Made only from a hello whose key is a point of the curve.
/// </summary>
public sealed class ServerHandshake : IDisposable
{
    private readonly ECDiffieHellman agreement = Handshake.NewAgreement();
    private readonly byte[] transcript, session;

    private ServerHandshake(byte[] clientKey, ECParameters clientPoint)
    {
        var nonce = RandomNumberGenerator.GetBytes(Handshake.NonceBytes);
        byte[] own = Handshake.PublicBytes(agreement);
        Challenge = new Challenge { Key = own, Nonce = nonce };
        transcript = Handshake.Transcript(clientKey, own, nonce);
        session = Handshake.SessionKey(agreement, clientPoint, transcript);
    }

    /// <summary>The handshake for a hello's key, or null with <paramref name="fault"/> when the key is not a point of the curve.</summary>
    public static ServerHandshake? Begin(byte[]? clientKey, out string? fault) =>
        Handshake.ReadPoint(clientKey, out fault) is { } point ? new ServerHandshake(clientKey!, point) : null;

    public Challenge Challenge { get; }

    /// <summary>
    /// The answer's id and public key once its seal opens and its signature holds, or null with
    /// <paramref name="fault"/>. <paramref name="showsOldVerifier"/> tells whether the answer also
    /// proves knowing a given older verifier (for players an older server first met).
    /// </summary>
    public (string PlayerId, byte[] PlayerKey)? Check(Proof proof, out Func<byte[], bool> showsOldVerifier, out string? fault)
    {
        showsOldVerifier = _ => false;
        if (Handshake.Open(session, transcript, proof.Sealed) is not { } plain)
        {
            fault = "the sealed answer does not open (tampered, or made for another connection)";
            return null;
        }
        ProofBody? body;
        try
        {
            body = MemoryPackSerializer.Deserialize<ProofBody>(plain);
        }
        catch (Exception e) when (e is MemoryPackSerializationException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            body = null;
        }
        if (body is null || body.PlayerId is null || body.PlayerKey is null)
        {
            fault = "the answer cannot be read";
            return null;
        }
        if (!Profile.OnlineIdentity.IsId(body.PlayerId))
        {
            fault = "a malformed player id";
            return null;
        }
        if (Handshake.ReadPoint(body.PlayerKey, out fault) is not { } playerPoint) return null;
        if (!Handshake.Verify(playerPoint, transcript, body.PlayerId, body.Signature))
        {
            fault = "the signature does not hold";
            return null;
        }
        string id = body.PlayerId;
        byte[] key = body.PlayerKey, oldProof = body.OldVerifierProof ?? Array.Empty<byte>();
        byte[] t = transcript;
        showsOldVerifier = verifier => Handshake.ShowsOldVerifier(verifier, t, id, key, oldProof);
        return (id, key);
    }

    public void Dispose()
    {
        CryptographicOperations.ZeroMemory(session);
        agreement.Dispose();
    }
}
