using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace ChainFall.Floor;

/// <summary>
/// The floors the benches hold the game against: a bare Raylib-cs window and nothing of the game.
/// <c>window</c> opens a 540 × 960 window, draws one frame and says so on stderr ("floor: first frame"), which is the
/// least any program of ours pays to show a picture. <c>boxes SCENE FRAMES</c> draws the boxes of a scene file (the
/// camera, the table and one world matrix a box) as instances with plain diffuse light, no shadows, no UI and no
/// multisampling, and prints the median frame and the process's CPU time a frame.
/// </summary>
public static class Program
{
    public const string FirstFrameLine = "floor: first frame";

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        switch (args.FirstOrDefault())
        {
            case "window":
                Raylib.InitWindow(540, 960, "floor");
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
                Console.Error.WriteLine(FirstFrameLine);
                Console.Error.Flush();
                Raylib.CloseWindow();
                return 0;
            case "boxes" when args.Length is 3 or 4 && int.TryParse(args[2], out int frames) && frames > 0:
                return Boxes(args[1], frames, args.Length == 4 ? args[3] : null);
            default:
                Console.Error.WriteLine("usage: chainfall-floor window | boxes SCENE FRAMES [PICTURE.png]");
                return 2;
        }
    }

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float lit = 0.35 + 0.65 * max(dot(normalize(normal), -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * lit, 1.0);
        }
        """;

    private static unsafe int Boxes(string scenePath, int frames, string? picture)
    {
        var scene = File.ReadAllLines(scenePath);
        float[] Numbers(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var cam = Numbers(scene[0]);
        var table = Numbers(scene[1]);
        var boxes = scene.Skip(2).Where(l => l.Length > 0).Select(l =>
        {
            var m = Numbers(l);
            // Written row by row as System.Numerics keeps it (row vectors); Raylib takes the transpose.
            return Matrix4x4.Transpose(new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]));
        }).ToArray();

        Raylib.InitWindow(540, 960, "floor boxes");
        var camera = new Camera3D(new Vector3(cam[0], cam[1], cam[2]), new Vector3(cam[3], cam[4], cam[5]), Vector3.UnitY, cam[6], CameraProjection.Perspective);
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(77, 153, 230, 255);

        var times = new double[frames];
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 240, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(new Vector3(table[0], table[1], table[2]), table[3], table[4], table[5], new Color(150, 125, 100, 255));
            Raylib.DrawMeshInstanced(mesh, material, boxes, boxes.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (picture is not null)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, picture);
            Raylib.UnloadImage(image);
        }
        Raylib.CloseWindow();
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor.frame_ms={times[frames / 2]:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor.cpu_ms={cpuMs:F3}"));
        return 0;
    }
}
