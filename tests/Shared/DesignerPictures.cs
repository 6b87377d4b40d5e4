namespace ChainFall.Testing;

/// <summary>
/// Pictures as ImageMagick 6.9 writes them by default, kept as their bytes: the few-colour forms a
/// designer's tool writes (palettes of 1 to 4 bits, 1-bit grey), 16 bits, interlaced, and a colour key.
/// The 5 × 3 ones hold an L of red down the left and along the bottom row and one blue pixel at the top
/// right (ImageMagick's y runs down); everything else is transparent.
/// </summary>
public static class DesignerPictures
{
    /// <summary>2-bit palette, transparency from the palette: <c>convert -size 5x3 xc:none -fill red -draw "point 0,0 point 0,1 point 0,2 point 1,2 point 2,2" -fill blue -draw "point 4,0" few.png</c></summary>
    public static byte[] Few => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADAgMAAAAmWC1rAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAADFBMVEUAAAD/AAAAAP////+iHRs+AAAAAXRSTlMAQObYZgAAAAFiS0dEAxEMTPIAAAAHdElNRQfrAQIDHg9hhjzNAAAA" +
        "EUlEQVQI12NwaGBwYGAIYQAAB3EBVXwLkGsAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjctMDEtMDJUMDM6MzA6MTUrMDA6MDCDvdh/AAAAJXRFWH" +
        "RkYXRlOm1vZGlmeQAyMDI3LTAxLTAyVDAzOjMwOjE1KzAwOjAw8uBgwwAAAABJRU5ErkJggg==");

    /// <summary>16-bit RGBA: <c>the same picture with -depth 16 PNG64:deep.png</c></summary>
    public static byte[] Deep => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADEAYAAAALphm7AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAABmJLR0T///////8JWPfcAAAAB3RJTUUH6wECAx4Q7I4xOAAAACVJREFUCNeNyqENADAMwDD3/6MzMDBUaQFGUXDdqvIz" +
        "wmzjzBMO8B4P9qpMHpMAAAAldEVYdGRhdGU6Y3JlYXRlADIwMjctMDEtMDJUMDM6MzA6MTYrMDA6MDCyVcLiAAAAJXRFWHRkYXRlOm1vZGlmeQ" +
        "AyMDI3LTAxLTAyVDAzOjMwOjE2KzAwOjAwwwh6XgAAAABJRU5ErkJggg==");

    /// <summary>2-bit palette, interlaced: <c>the same picture with -interlace PNG</c></summary>
    public static byte[] Laced => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADAgMAAAFRXx39AAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAADFBMVEUAAAD/AAAAAP////+iHRs+AAAAAXRSTlMAQObYZgAAAAFiS0dEAxEMTPIAAAAHdElNRQfrAQIDHhDsjjE4AAAA" +
        "FElEQVQI12NwYGhgYGAIAGIHIAQADY8BkddbVV8AAAAldEVYdGRhdGU6Y3JlYXRlADIwMjctMDEtMDJUMDM6MzA6MTYrMDA6MDCyVcLiAAAAJX" +
        "RFWHRkYXRlOm1vZGlmeQAyMDI3LTAxLTAyVDAzOjMwOjE2KzAwOjAwwwh6XgAAAABJRU5ErkJggg==");

    /// <summary>8-bit RGB, white keyed transparent by tRNS: <c>convert -size 5x3 xc:white (the same red and blue) -transparent white -define png:color-type=2 keyed.png</c></summary>
    public static byte[] Keyed => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADCAIAAADUVFKvAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAABnRSTlMA/wD/AP83WBt9AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6wECAx4Q7I4xOAAAAB5JREFUCNdNx7EBADAM" +
        "wyDc/39W17CxUMDmOcq64wPBNAf/5bJ7HgAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNy0wMS0wMlQwMzozMDoxNiswMDowMLJVwuIAAAAldEVYdG" +
        "RhdGU6bW9kaWZ5ADIwMjctMDEtMDJUMDM6MzA6MTYrMDA6MDDDCHpeAAAAAElFTkSuQmCC");

    /// <summary>1-bit grey: <c>convert -size 2x2 xc:black -fill white -draw "point 0,0 point 1,1" mono.png</c></summary>
    public static byte[] Mono => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACAQAAAABazTCJAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAAAmJLR0QAAd2KE6QAAAAHdElNRQfrAQIDHhDsjjE4AAAADElEQVQI12NoYHAAAAHEAMFJRSpJAAAAJXRFWHRkYXRlOmNy" +
        "ZWF0ZQAyMDI3LTAxLTAyVDAzOjMwOjE2KzAwOjAwslXC4gAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNy0wMS0wMlQwMzozMDoxNiswMDowMMMIel" +
        "4AAAAASUVORK5CYII=");

    /// <summary>16-bit RGB: <c>convert -size 9x9 gradient:red-blue -fill lime -draw "point 3,3 point 5,7" plain9.png</c></summary>
    public static byte[] Gradient => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAJEAIAAAA/Y00EAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAABmJLR0T///////8JWPfcAAAAB3RJTUUH6wECAx4c5Th9EwAAAEdJREFUGNPFkbENgDAAw2yJPyifwSf9BD6jn4S5A0Mr" +
        "IbJbiRwTJrI0oPyIHSYXZ3R/xaxAnWtbh7V8o6SRbBb07hYJMP7dAxUxFhbs+qCEAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI3LTAxLTAyVDAzOj" +
        "MwOjI4KzAwOjAwbOW+XAAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNy0wMS0wMlQwMzozMDoyOCswMDowMB24BuAAAAAASUVORK5CYII=");

    /// <summary>16-bit RGB, interlaced: every one of the seven passes holds pixels: <c>the same with -interlace PNG</c></summary>
    public static byte[] GradientInterlaced => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAJEAIAAAFIZH2SAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAA" +
        "A6mAAAF3CculE8AAAABmJLR0T///////8JWPfcAAAAB3RJTUUH6wECAx4c5Th9EwAAAG5JREFUGNOVkMENgDAMxHwSg5RJYBTYpJuUTYBJyibH" +
        "D7VS88DPODklkc2HAL5CY2xlINOibrT1XY5Ow0qEVuB0qB2o6WIcO90KxAUsg7j+7FZUQ+Ivg9V22QfF0hZ/YgOK+YkSUMOxB3tWQup7XhYqKw" +
        "QwqAwsAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI3LTAxLTAyVDAzOjMwOjI4KzAwOjAwbOW+XAAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNy0wMS0w" +
        "MlQwMzozMDoyOCswMDowMB24BuAAAAAASUVORK5CYII=");
}
