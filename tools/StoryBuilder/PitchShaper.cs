/*
 * Passes one sentence's audio through praat and returns it with its pitch moved. Shape puts the
 * script and the input wave in a temporary folder, lets Run start praat on them as a child
 * process, and reads the result back from a second wave file. Inside praat, the script measures
 * the sentence's median pitch and sets it into the tune's formula before resynthesising. No state
 * is kept between calls.
 */
using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>
/// Lays a <see cref="SentenceTune"/> over a sentence's wave with praat (Debian: praat): its pitch is read,
/// moved by the tune's formula and resynthesised by overlap-add, which keeps every sample's time, so the
/// synthesiser's word times still hold.
/// </summary>
public static class PitchShaper
{
    // Pitch floor and ceiling for the narrating (female) voice, in Hz.
    private const string Script = """
        form shape
          sentence input
          sentence output
          sentence formula
        endform
        sound = Read from file: input$
        manipulation = To Manipulation: 0.01, 75, 600
        tier = Extract pitch tier
        points = Get number of points
        if points > 1
          selectObject: sound
          pitch = To Pitch: 0.01, 75, 600
          median = Get quantile: 0, 0, 0.5, "semitones re 100 Hz"
          removeObject: pitch
          selectObject: tier
          Formula: replace$(formula$, "MEDIAN", fixed$(median, 4), 0)
          plusObject: manipulation
          Replace pitch tier
        endif
        selectObject: manipulation
        Get resynthesis (overlap-add)
        Save as WAV file: output$
        """;

    /// <summary>
    /// The result must match the input sample for sample, because PageBuilder cuts and times it
    /// with word times taken before shaping. A sentence with fewer than two pitch points skips the
    /// formula and is only resynthesised.
    /// </summary>
    public static short[] Shape(short[] samples, int sampleRate, SentenceTune tune)
    {
        var folder = Directory.CreateTempSubdirectory("storybuilder-tune-");
        try
        {
            var script = Path.Combine(folder.FullName, "shape.praat");
            File.WriteAllText(script, Script);
            var input = Path.Combine(folder.FullName, "in.wav");
            var output = Path.Combine(folder.FullName, "out.wav");
            WavWriter.Write(input, samples, sampleRate);
            // The order follows the script's form: input, output, formula. "MEDIAN" is the text
            // the script replaces with the measured value, so both places must change together.
            Run(script, input, output, tune.PitchFormula("MEDIAN"));
            var shaped = WavReader.ReadMono16(output, out var rate);
            if (rate != sampleRate || shaped.Length != samples.Length)
            {
                throw new InvalidOperationException(
                    $"praat gave {shaped.Length} samples at {rate} Hz for {samples.Length} at {sampleRate} Hz");
            }
            return shaped;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void Run(params string[] args)
    {
        var info = new ProcessStartInfo("praat") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--run");
        foreach (var a in args)
        {
            // Each argument is passed on separately, so the formula's spaces and brackets reach
            // praat as one value.
            info.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("praat could not be started");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("praat is not installed (Debian: praat)", e);
        }
        using (process)
        {
            // Both pipes are drained at once: if praat filled one that nobody read, it would block
            // and never exit.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"praat failed ({process.ExitCode}): {errors.Result}"));
            }
        }
    }
}
