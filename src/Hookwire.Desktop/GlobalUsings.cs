// The content code lives in one folder per job; these keep every file that reads the content free of a using per folder.
global using Hookwire.Audio.Synth;
global using Hookwire.Content.Build;
global using Hookwire.Content.Format;
global using Hookwire.Content.Generation;
