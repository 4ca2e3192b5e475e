using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Start-up timing for benchmarks: writes, as Unix times in seconds, when the first frame was
/// presented ("first-frame") and when the screen took the look it then kept for
/// <see cref="StillFor"/> seconds ("stable-frame"), to a file a benchmark script reads. A frame's
/// look is the mean brightness of the frame shrunk to a thumbnail, so a small moving detail does not
/// count as change (reading back whole frames would cost memory the game itself does not use).
/// Off unless a path is given.
/// </summary>
internal sealed class StartupReport(string path) : IDisposable
{
    private const int ThumbWidth = 27, ThumbHeight = 48;

    /// <summary>Seconds the screen must keep its look to count as stable.</summary>
    public const double StillFor = 1.5;

    private readonly List<(double At, double Mean)> _frames = new();
    private readonly byte[] _pixels = new byte[ThumbWidth * ThumbHeight * 4];
    private RenderTarget2D? _thumb;
    private double _lastChange = double.NaN;
    private bool _done;

    /// <summary>A frame with this content was just presented.</summary>
    public void Presented(RenderTarget2D frame, SpriteBatch batch)
    {
        if (_done) return;
        var now = Now();
        if (_frames.Count == 0) Write($"first-frame {Format(now)}");
        var mean = Mean(frame, batch);
        if (_frames.Count == 0 || !Close(mean, _frames[^1].Mean, 0.002)) _lastChange = now;
        _frames.Add((now, mean));
        Check(now);
    }

    /// <summary>A frame passed without drawing (the screen kept its look).</summary>
    public void Idle()
    {
        if (!_done && _frames.Count > 0) Check(Now());
    }

    private void Check(double now)
    {
        if (now - _lastChange < StillFor) return;
        _done = true;
        var stable = _frames[^1].Mean;
        var reached = _frames.First(f => Close(f.Mean, stable, 0.01)).At;
        Write($"stable-frame {Format(reached)}");
        _frames.Clear();
        Dispose();
    }

    private static bool Close(double a, double b, double relative) => Math.Abs(a - b) <= relative * Math.Max(Math.Abs(b), 1e-6) + 1e-4;

    private double Mean(RenderTarget2D frame, SpriteBatch batch)
    {
        var device = batch.GraphicsDevice;
        _thumb ??= new RenderTarget2D(device, ThumbWidth, ThumbHeight, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(_thumb);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(frame, new Microsoft.Xna.Framework.Rectangle(0, 0, ThumbWidth, ThumbHeight), Microsoft.Xna.Framework.Color.White);
        batch.End();
        device.SetRenderTarget(null);
        _thumb.GetData(_pixels);
        long sum = 0;
        for (var i = 0; i < _pixels.Length; i += 4) sum += _pixels[i] + _pixels[i + 1] + _pixels[i + 2];
        return sum / (ThumbWidth * ThumbHeight * 3 * 255.0);
    }

    public void Dispose()
    {
        _thumb?.Dispose();
        _thumb = null;
    }

    private static double Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    private static string Format(double t) => t.ToString("0.000", CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        try { File.AppendAllText(path, line + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Start-up report {path}: {e.Message}"); }
    }
}
