using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Jellmire.Engine.Resources;

/// <summary>A PNG file that cannot be read: what is wrong is in the message.</summary>
public sealed class PngFormatException(string message) : FormatException("PNG: " + message);
