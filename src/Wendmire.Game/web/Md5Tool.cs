using System.Security.Cryptography;
using System.Text;

namespace Wendmire.Game;

/// <summary>MD5 digests in the form the web server and the peers compare.</summary>
public static class Md5Tool
{
    /// <summary>The MD5 of the text's UTF-8 bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
