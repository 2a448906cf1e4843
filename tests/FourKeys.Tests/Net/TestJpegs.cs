using StbImageWriteSharp;

namespace FourKeys.Tests.Net;

/// <summary>JPEG files for the image tests.</summary>
static class TestJpegs
{
    /// <summary>
    /// A baseline JPEG of 8-bit RGB pixels, rows top first; at quality 90 and below the colour is
    /// sampled at half resolution (4:2:0), above it at full.
    /// </summary>
    public static byte[] Baseline(int w, int h, byte[] rgb, int quality = 95)
    {
        var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }

    // Progressive JPEGs (quality 85, 4:2:0) of ImageDecodeTests.Picture(37, 29): one in colour, one
    // with a single grey component. Made once with ImageMagick ("-interlace JPEG", metadata stripped).
    public static byte[] ProgressiveColour => Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAUDBAQEAwUEBAQFBQUGBwwIBwcHBw8LCwkMEQ8SEhEPERETFhwXExQaFRERGCEYGh0dHx8fExciJCIeJBweHx7/2wBDAQUFBQcGBw4ICA4eFBEUHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh7/wgARCAAdACUDASIAAhEBAxEB/8QAGQABAAMBAQAAAAAAAAAAAAAABAADBQIG/8QAGQEBAAIDAAAAAAAAAAAAAAAABQIDBAYH/9oADAMBAAIQAxAAAAHznd6YbRRetC4I5pyhMl6kVc4KhKMZos0ZSn//xAAZEAEBAQEBAQAAAAAAAAAAAAACAAEDERL/2gAIAQEAAQUCjnsREWCzjcuXzERFgiIiIiLBExMTE2G//8QAHhEAAgEEAwEAAAAAAAAAAAAAAAMBAgQFIRFBUXH/2gAIAQMBAT8ByWdsbi1qoVXzOup9+CHkP0IeIeQ/R//EABkRAAMAAwAAAAAAAAAAAAAAAAACAwEEE//aAAgBAgEBPwHT1qxth2wNY7DVGqdT/8QAFhAAAwAAAAAAAAAAAAAAAAAAIDAx/9oACAEBAAY/Ahr/AP/EABsQAAIDAAMAAAAAAAAAAAAAAAABEBEhIGHh/9oACAEBAAE/ITfI4jH5G2276lMeIjiIECBAij//2gAMAwEAAgADAAAAEAHf0awf/8QAGhEBAQADAQEAAAAAAAAAAAAAAQARITFRYf/aAAgBAwEBPxDM/dDDwLtBy+97pppp/8QAGREBAQADAQAAAAAAAAAAAAAAAQAQEUFR/9oACAECAQE/ENNkN9PE44mPPLv/xAAdEAACAgIDAQAAAAAAAAAAAAAAYRFRASEQIDHw/9oACAEBAAE/ECdp4JEFAp31mQzz5qREiBJUEiBIgocHR6E1/9k=");
    public static byte[] ProgressiveGrey => Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAUDBAQEAwUEBAQFBQUGBwwIBwcHBw8LCwkMEQ8SEhEPERETFhwXExQaFRERGCEYGh0dHx8fExciJCIeJBweHx7/wgALCAAdACUBAREA/8QAGAABAQADAAAAAAAAAAAAAAAABAMCBQb/2gAIAQEAAAAB5vNKL65LEWIhF7iQi9//xAAZEAEBAQEBAQAAAAAAAAAAAAACAAEDERL/2gAIAQEAAQUCjnsREWCzjcuXzERFgiIiIiLBExMTE2G//8QAFhAAAwAAAAAAAAAAAAAAAAAAIDAx/9oACAEBAAY/Ahr/AP/EABwQAAMAAgMBAAAAAAAAAAAAAAABERAhIGFx4f/aAAgBAQABPyEv8ymkY/kbVdvWR08UTQIECBAiH//aAAgBAQAAABBmd7//xAAcEAACAgIDAAAAAAAAAAAAAAAAYRFRECEBQfD/2gAIAQEAAT8QJzU6CBJUKd6zlOrUiJEiCgIEiBJWyTo5Jf/Z");
}
