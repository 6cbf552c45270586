using System.Diagnostics;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Records what reaches the test's own null sink through its monitor while it runs, as 16-bit mono samples, and says
/// how loud the loudest stretch of it was.
/// </summary>
internal sealed class SinkRecording : IDisposable
{
    private const int Rate = 22050;
    private static readonly TimeSpan Connect = TimeSpan.FromSeconds(10);
    private readonly Process _parec;
    private readonly MemoryStream _bytes = new();
    private readonly ManualResetEventSlim _listening = new();
    private readonly Task _pump;

    public SinkRecording(TestMachine machine)
    {
        machine.RequireSoundServer();
        var monitor = machine.Sink + ".monitor";
        var info = machine.Prepare("parec", ["-d", monitor, "--raw", "--format=s16le", "--channels=1", $"--rate={Rate}", "--latency-msec=20"]);
        _parec = Process.Start(info) ?? throw new InvalidOperationException("parec did not start.");
        var output = _parec.StandardOutput.BaseStream;
        _pump = Task.Run(() =>
        {
            var buffer = new byte[4096];
            int read;
            while ((read = output.Read(buffer)) > 0)
            {
                lock (_bytes)
                {
                    _bytes.Write(buffer, 0, read);
                }

                _listening.Set();
            }
        });

        // The sink's monitor streams even silence once parec is connected: a sound played before that is not
        // heard, so a test that starts its recording first must not start the game before the first bytes.
        if (!_listening.Wait(Connect))
        {
            Stop();
            throw new InvalidOperationException($"parec recorded nothing from {monitor} within {Connect.TotalSeconds} s: {_parec.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>Stops recording and returns the loudest quarter second's RMS level (0 silent, 32767 full scale).</summary>
    public double StopAndMeasure()
    {
        Stop();
        return Loudest();
    }

    /// <summary>The loudest quarter second's RMS level recorded so far (0 silent, 32767 full scale).</summary>
    public double Loudest() => Loudest(0d);

    /// <summary>The loudest quarter second's RMS level from <paramref name="fromSeconds"/> into the recording on.</summary>
    public double Loudest(double fromSeconds) => Levels(fromSeconds).Select(l => l.Level).DefaultIfEmpty(0d).Max();

    /// <summary>Seconds into the recording of the first quarter second louder than <paramref name="level"/>, if any.</summary>
    public double? FirstLouderThan(double level) => Levels(0d).Where(l => l.Level > level).Select(l => (double?)l.At).FirstOrDefault();

    /// <summary>Each quarter second's RMS level from <paramref name="fromSeconds"/> on, with where it starts in seconds.</summary>
    private List<(double At, double Level)> Levels(double fromSeconds)
    {
        byte[] data;
        lock (_bytes)
        {
            data = _bytes.ToArray();
        }

        var samples = new short[data.Length / 2];
        Buffer.BlockCopy(data, 0, samples, 0, samples.Length * 2);
        var window = Rate / 4;
        var levels = new List<(double, double)>();
        for (var start = Math.Max(0, (int)(fromSeconds * Rate)); start < samples.Length; start += window)
        {
            var end = Math.Min(samples.Length, start + window);
            var sum = 0d;
            for (var i = start; i < end; i++)
            {
                sum += (double)samples[i] * samples[i];
            }

            levels.Add((start / (double)Rate, Math.Sqrt(sum / Math.Max(1, end - start))));
        }

        return levels;
    }

    /// <summary>Stops recording and returns the largest jump between two samples (see <see cref="Steepest"/>).</summary>
    public (double Share, double At) StepAndStop()
    {
        Stop();
        return Steepest();
    }

    /// <summary>How many seconds of sound have been recorded so far.</summary>
    public double Seconds
    {
        get
        {
            lock (_bytes)
            {
                return _bytes.Length / 2d / Rate;
            }
        }
    }

    /// <summary>
    /// The largest jump between two samples recorded so far, as a share of full scale, and where it is in seconds: a
    /// raw square edge or a sound cut off mid-wave shows as a jump of a large share of the swing.
    /// </summary>
    public (double Share, double At) Steepest()
    {
        byte[] data;
        lock (_bytes)
        {
            data = _bytes.ToArray();
        }

        var samples = new short[data.Length / 2];
        Buffer.BlockCopy(data, 0, samples, 0, samples.Length * 2);
        var (step, at) = (0, 0);
        for (var i = 1; i < samples.Length; i++)
        {
            var d = Math.Abs(samples[i] - samples[i - 1]);
            if (d > step)
            {
                (step, at) = (d, i);
            }
        }

        return (step / 32768d, at / (double)Rate);
    }

    private void Stop()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }

        _parec.WaitForExit(5000);
        _pump.Wait(5000);
    }

    public void Dispose()
    {
        Stop();
        _parec.Dispose();
        _bytes.Dispose();
        _listening.Dispose();
    }
}
